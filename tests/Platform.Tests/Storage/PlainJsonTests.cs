/*
 * Exercises PlainJson on small records with public fields: writing, reading into a new object, and
 * overwriting an existing one. Holder gathers the field types to cover, with nested records and
 * collections, while Node and Nan supply a cycle and a NaN. Reading reports malformed text by null
 * and overwriting by false, with no exception in either case.
 */
using Engine.Storage;

namespace Platform.Tests.Storage;

public sealed class PlainJsonTests
{
    public enum Kind { None, Coin, Gem }

    public class Item
    {
        public string id;
        public int count;
        public Kind kind;
    }

    public class Holder
    {
        /// <summary>
        /// Starts at 1, not at an int's own 0, so a test can tell a kept default from a field that
        /// was reset.
        /// </summary>
        public int number = 1;
        public float ratio;
        public long big;
        public bool flag;
        public string name;
        public Item item;
        public List<Item> items = new();
        public int[] codes;
        public Dictionary<string, int> table;
        public List<string> savedList;
        public int Computed => number * 2; // a property: not part of the record
    }

    [Fact]
    public void A_record_round_trips_with_its_nested_records_and_collections()
    {
        var h = new Holder
        {
            number = 7, ratio = 0.25f, big = long.MaxValue, flag = true, name = "n\"ame",
            item = new Item { id = "a", count = 2, kind = Kind.Gem },
            items = { new Item { id = "b" }, new Item { id = "c", count = 3 } },
            codes = new[] { 1, 2, 3 },
            table = new() { ["x"] = 1, ["y"] = 2 },
            savedList = new() { "p", "q" },
        };

        var text = PlainJson.ToJson(h);
        Assert.DoesNotContain("Computed", text);
        var back = PlainJson.FromJson<Holder>(text);

        // These classes have no equality by value, so their JSON is compared instead. A field lost
        // in writing would be missing from both texts, which is why single values are checked
        // below.
        Assert.Equal(PlainJson.ToJson(h), PlainJson.ToJson(back));
        Assert.Equal(Kind.Gem, back.item.kind);
        Assert.Equal(3, back.items[1].count);
        Assert.Equal(new[] { 1, 2, 3 }, back.codes);
        Assert.Equal(2, back.table["y"]);
        // long.MaxValue needs more digits than a double holds exactly, so it shows that the number
        // is not rounded on the way.
        Assert.Equal(long.MaxValue, back.big);
    }

    [Fact]
    public void Unknown_members_are_ignored_and_missing_ones_keep_their_defaults()
    {
        var back = PlainJson.FromJson<Holder>("{\"name\": \"x\", \"extra\": {\"deep\": [1, 2]}, \"Computed\": 99}");
        Assert.Equal("x", back.name);
        Assert.Equal(1, back.number);
        Assert.Empty(back.items);
    }

    /// <summary>
    /// One unfit member spoils the whole record: 1.5 for an int is refused, not cut to 1. The
    /// outermost value must be an object, so a list or a bare null gives null too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"number\": \"seven\"}")]
    [InlineData("{\"number\": 1.5}")]
    [InlineData("{\"items\": 3}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void Malformed_text_gives_null_and_never_throws(string text)
    {
        Assert.Null(PlainJson.FromJson<Holder>(text));
    }

    [Fact]
    public void Overwrite_changes_only_the_named_fields()
    {
        var h = new Holder { number = 5, name = "keep", items = { new Item { id = "old" } } };
        Assert.True(PlainJson.FromJsonOverwrite("{\"number\": 9, \"items\": [{\"id\": \"new\"}], \"unknown\": 1}", h));
        Assert.Equal(9, h.number);
        Assert.Equal("keep", h.name);
        // The list is replaced, not added to: "old" is gone and one item remains.
        Assert.Equal("new", Assert.Single(h.items).id);
    }

    /// <summary>
    /// In the first row a good number comes before a bad ratio, so the text has to be checked in
    /// full before a field is set, or number would already be 9.
    /// </summary>
    [Theory]
    [InlineData("{\"number\": 9, \"ratio\": \"bad\"}")]
    [InlineData("{\"number\": 9, ")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_malformed_overwrite_changes_nothing(string text)
    {
        var h = new Holder { number = 5 };
        Assert.False(PlainJson.FromJsonOverwrite(text, h));
        Assert.Equal(5, h.number);
        // The text is sound here; it is the missing target that makes the answer false.
        Assert.False(PlainJson.FromJsonOverwrite("{}", null));
    }

    [Fact]
    public void Writing_a_null_or_a_cycle_gives_empty_text_and_NaN_survives()
    {
        Assert.Equal("", PlainJson.ToJson(null));
        var a = new Node();
        // The node points to itself, so following its fields would never end; the answer is empty
        // text, not a partial record.
        a.next = a;
        Assert.Equal("", PlainJson.ToJson(a));
        // NaN is not equal to itself, so IsNaN is used in place of a comparison.
        Assert.True(float.IsNaN(PlainJson.FromJson<Nan>(PlainJson.ToJson(new Nan())).x));
    }

    public class Node { public Node next; }
    public class Nan { public float x = float.NaN; }
}
