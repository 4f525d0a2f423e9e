/*
 * Tests the mapping between decoded JSON tables and typed objects, in both directions. Child,
 * Fixture and Chain declare their keys in AddMappings; the Parse helper decodes text with
 * JsonTables and feeds the table to ParseResponseInternal, after which the tests read the public
 * fields directly. Other tests cover GenerateHashTable, Clone, the header-only parse, IsNewer and
 * the nesting limit. Objects are made per test, but ServerObjectFactory keeps its registrations
 * statically, so the type names used here must stay unique to their test.
 */
using Engine.Storage;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Settings;

public class ServerObjectModelTests
{
    public sealed class Child : ServerObjectBase
    {
        public int value;
        public string name;

        protected override void AddMappings()
        {
            AddMapping("value", nameof(value), false);
            AddMapping("name", nameof(name), false);
        }
    }

    public sealed class Fixture : ServerObjectDocument
    {
        public int i;
        public long l;
        public float f;
        public string s;
        public bool b;
        public int other;
        public int[] ints;
        public string[] texts;
        public Child child;
        public Child[] children;
        public int[][] grid;
        public Dictionary<string, int> counts;
        public Dictionary<string, object> raw;
        public Dictionary<string, Child> kids;
        public Dictionary<string, Dictionary<string, int>> tallies;
        public int unmapped;

        /// <summary>
        /// The base call comes first because keys keep the order in which they are mapped, and the
        /// key order test expects the five header keys ahead of these. The last argument marks a
        /// key for upload: GenerateHashTable(true) writes just the marked ones, here "i".
        /// </summary>
        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("i", nameof(i), true);
            AddMapping("l", nameof(l), false);
            AddMapping("f", nameof(f), false);
            AddMapping("s", nameof(s), false);
            AddMapping("b", nameof(b), false);
            AddMapping("i", nameof(other), false);   // the first mapping of a key wins
            AddMapping("ints", nameof(ints), false);
            AddMapping("texts", nameof(texts), false);
            AddMapping("child", nameof(child), false);
            AddMapping("children", nameof(children), false);
            AddMapping("grid", nameof(grid), false);
            AddMapping("counts", nameof(counts), false);
            AddMapping("raw", nameof(raw), false);
            AddMapping("kids", nameof(kids), false);
            AddMapping("tallies", nameof(tallies), false);
        }
    }

    /// <summary>A class that holds itself: the only way a mapped graph can nest without end.</summary>
    public sealed class Chain : ServerObjectBase
    {
        public Chain next;
        protected override void AddMappings() => AddMapping("next", nameof(next), false);
    }

    /// <summary>
    /// Passing into parses over an existing object, which is how the tests look at reuse and
    /// merging. It also lets a caller keep hold of the object when the parse throws, since nothing
    /// is returned then.
    /// </summary>
    static Fixture Parse(string json, bool initEmptyArrays = false, Fixture into = null)
    {
        var fixture = into ?? new Fixture();
        fixture.ParseResponseInternal(JsonTables.ParseTable(json), initEmptyArrays);
        return fixture;
    }

    /// <summary>
    /// A value of the wrong kind, such as true for an int, is passed over without an error and the
    /// field keeps its initial value; the next theory lists the inputs that throw instead. The
    /// field is found by reflection, so the second column is a C# field name, not a key.
    /// </summary>
    [Theory]
    [InlineData("""{"l": 5}""", "l", 5L)]               // 32-bit into 64-bit: widened
    [InlineData("""{"i": 5.5}""", "i", 6)]              // halves to the even neighbour
    [InlineData("""{"i": 4.5}""", "i", 4)]
    [InlineData("""{"i": 2.5}""", "i", 2)]
    [InlineData("""{"i": 3.5}""", "i", 4)]
    [InlineData("""{"i": -2.5}""", "i", -2)]
    [InlineData("""{"l": 2.5}""", "l", 2L)]
    [InlineData("""{"i": "12"}""", "i", 12)]            // text into a number
    [InlineData("""{"l": "-9000000000"}""", "l", -9000000000L)]
    [InlineData("""{"f": 3}""", "f", 3f)]
    [InlineData("""{"f": 5000000000}""", "f", 5e9f)]
    [InlineData("""{"f": "0.25"}""", "f", 0.25f)]
    [InlineData("""{"s": 12}""", "s", "12")]            // numbers into text
    [InlineData("""{"s": 9000000000}""", "s", "9000000000")]
    [InlineData("""{"s": 0.1}""", "s", "0.1")]
    [InlineData("""{"b": true}""", "b", true)]
    [InlineData("""{"b": 1}""", "b", false)]            // numbers and text never become bools
    [InlineData("""{"b": "true"}""", "b", false)]
    [InlineData("""{"i": true}""", "i", 0)]             // nor bools numbers
    [InlineData("""{"s": true}""", "s", null)]
    [InlineData("""{"i": [1]}""", "i", 0)]              // a list or a table is no scalar
    [InlineData("""{"s": {"a": 1}}""", "s", null)]
    [InlineData("""{"i": null}""", "i", 0)]             // null is skipped
    public void Scalars_convert_by_the_table(string json, string field, object expected)
    {
        var fixture = Parse(json);
        Assert.Equal(expected, typeof(Fixture).GetField(field)!.GetValue(fixture));
    }

    /// <summary>
    /// Elements are held to a stricter rule than plain fields: {"i": null} is skipped but [1, null]
    /// throws, and text given for child is ignored but text inside children throws. 1e20 fits a
    /// float, so it decodes and fails only at the conversion to int.
    /// </summary>
    [Theory]
    [InlineData("""{"i": "x"}""")]            // text that is no number
    [InlineData("""{"i": "99999999999"}""")]  // text out of the 32-bit range
    [InlineData("""{"i": 3000000000}""")]     // 64-bit number out of the 32-bit range
    [InlineData("""{"i": 1e20}""")]           // float out of range
    [InlineData("""{"l": "1.5"}""")]
    [InlineData("""{"f": "abc"}""")]
    [InlineData("""{"ints": [1, "x", 3]}""")] // an element that does not convert with an error
    [InlineData("""{"children": [{"value": 1}, "x"]}""")]
    [InlineData("""{"children": [null]}""")]
    [InlineData("""{"grid": [[1], 2]}""")]
    [InlineData("""{"ints": [1, null]}""")]
    public void Conversions_marked_as_errors_end_the_parse_with_an_error(string json) =>
        Assert.Throws<ServerObjectParseException>(() => Parse(json));

    [Fact]
    public void Fields_parsed_before_an_error_keep_their_new_values()
    {
        var fixture = new Fixture();
        // l is stored before f fails and s is not reached, so a failed parse leaves the object
        // half updated with no rollback. The JSON and the mappings both list l, f, s in that
        // order, so the test does not tell which of the two drives the parse.
        Assert.Throws<ServerObjectParseException>(() => Parse("""{"l": 7, "f": "bad", "s": "late"}""", into: fixture));
        Assert.Equal(7L, fixture.l);
        Assert.Null(fixture.s);
    }

    [Fact]
    public void Arrays_of_mixed_kinds_keep_their_length_and_default_what_does_not_convert()
    {
        // Slot by slot: 1 stays 1, true does not convert and leaves 0, 3.5 rounds to the even
        // neighbour 4, and the text "4" is parsed. Keeping the failed slot preserves the positions
        // of the later elements.
        var fixture = Parse("""{"ints": [1, true, 3.5, "4"], "texts": ["a", 2]}""");
        Assert.Equal(new[] { 1, 0, 4, 4 }, fixture.ints);
        Assert.Equal(new[] { "a", "2" }, fixture.texts);
        // A text slot has no default that could be written back and read again: the table is refused.
        Assert.Throws<ServerObjectParseException>(() => Parse("""{"texts": ["a", false]}"""));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 0)]
    public void An_empty_list_leaves_an_array_as_it_was_unless_empty_arrays_are_made(bool initEmptyArrays, int? length)
    {
        // The nullable length separates an array that is still null from one made with no
        // elements. The second half passes false in both rows: an empty list must not wipe the two
        // elements already there.
        var fixture = Parse("""{"ints": []}""", initEmptyArrays);
        Assert.Equal(length, fixture.ints?.Length);
        var kept = Parse("""{"ints": [1, 2]}""");
        Parse("""{"ints": []}""", false, kept);
        Assert.Equal(new[] { 1, 2 }, kept.ints);
    }

    [Fact]
    public void Arrays_of_arrays_leave_empty_inner_lists_empty_unless_asked()
    {
        // Without the flag the empty inner list becomes a null slot, not an empty array, and the
        // outer array still has length 2. Code that walks such a grid has to allow for null rows.
        Assert.Equal(new[] { new[] { 1, 2 }, null }, Parse("""{"grid": [[1, 2], []]}""").grid);
        Assert.Empty(Parse("""{"grid": [[1, 2], []]}""", true).grid[1]);
    }

    [Fact]
    public void Nested_objects_are_made_or_reused_and_a_wrong_kind_leaves_them_as_they_were()
    {
        var fixture = Parse("""{"child": {"value": 3}, "children": [{"value": 1}, {"name": "b"}]}""");
        Assert.Equal(3, fixture.child.value);
        Assert.True(fixture.child.m_populated);
        Assert.Equal(new[] { 1, 0 }, fixture.children.Select(c => c.value));
        Assert.Equal("b", fixture.children[1].name);

        var same = fixture.child;
        Parse("""{"child": "not an object"}""", into: fixture);
        Assert.Same(same, fixture.child);
        Assert.Equal(3, fixture.child.value);

        // With no earlier child to keep, the wrong kind still yields a new Child holding defaults
        // rather than null.
        var fresh = Parse("""{"child": "not an object"}""");
        Assert.NotNull(fresh.child);
        Assert.Equal(0, fresh.child.value);
    }

    [Fact]
    public void Parsing_a_dictionary_twice_replaces_its_entries()
    {
        // The second parse merges into the first: "coin" is overwritten, with 7.5 rounded to 8,
        // while "gem", which the second table leaves out, keeps its 2. The Dictionary instance
        // stays the same, so references to it see the new values.
        var fixture = Parse("""{"counts": {"coin": 5, "gem": "2"}}""");
        var dictionary = fixture.counts;
        Parse("""{"counts": {"coin": 7.5}}""", into: fixture);
        Assert.Same(dictionary, fixture.counts);
        Assert.Equal(new Dictionary<string, int> { ["coin"] = 8, ["gem"] = 2 }, fixture.counts);
    }

    [Fact]
    public void Dictionaries_of_objects_and_of_dictionaries_reuse_their_values()
    {
        // Merging reaches into the values: kid "a" keeps value 1 and gains the name, and "day"
        // keeps runs next to jumps. Text under "b" yields a Child with defaults, whereas null
        // under a dictionary key ends the parse.
        var fixture = Parse("""{"kids": {"a": {"value": 1}}, "tallies": {"day": {"runs": 2}}}""");
        var kid = fixture.kids["a"];
        Parse("""{"kids": {"a": {"name": "x"}, "b": "not an object"}, "tallies": {"day": {"jumps": 3}}}""", into: fixture);
        Assert.Same(kid, fixture.kids["a"]);
        Assert.Equal((1, "x"), (kid.value, kid.name));
        Assert.Equal(0, fixture.kids["b"].value);
        Assert.Equal(new Dictionary<string, int> { ["runs"] = 2, ["jumps"] = 3 }, fixture.tallies["day"]);
        Assert.Throws<ServerObjectParseException>(() => Parse("""{"kids": {"c": null}}"""));
    }

    [Fact]
    public void A_json_table_field_keeps_the_table_as_it_is()
    {
        var fixture = Parse("""{"raw": {"any": [1, 2]}}""");
        Assert.Equal(new object[] { 1, 2 }, (List<object>)fixture.raw["any"]);
    }

    [Fact]
    public void Keys_not_mapped_are_ignored_and_the_first_mapping_of_a_key_wins()
    {
        var fixture = Parse("""{"i": 4, "unmapped": 9, "extra": 1}""");
        Assert.Equal(4, fixture.i);
        Assert.Equal(0, fixture.other);
        Assert.Equal(0, fixture.unmapped);
        var table = fixture.GenerateHashTable(false);
        Assert.False(table.ContainsKey("unmapped") || table.ContainsKey("extra"));
        // Fixture maps "i" twice, to i and to other; the second call must neither list the key
        // again nor redirect it.
        Assert.Equal(1, ServerObjectMappings.GetKeys(typeof(Fixture)).Count(k => k == "i"));
        Assert.Equal(nameof(Fixture.i), ServerObjectMappings.GetValue(typeof(Fixture), "i").Name);
    }

    [Fact]
    public void The_key_table_holds_the_header_first_then_the_class_keys_in_order()
    {
        Assert.Equal(
            new[] { "object_id", "object_type", "deleted_on", "created_on", "updated_on", "i", "l", "f", "s", "b", "ints", "texts", "child", "children", "grid", "counts", "raw", "kids", "tallies" },
            ServerObjectMappings.GetKeys(new Fixture().GetType()));
    }

    [Fact]
    public void Serialising_writes_every_key_with_null_objects_as_empty_tables_and_null_arrays_as_null()
    {
        var table = new Fixture { i = 1, s = null }.GenerateHashTable(false);
        Assert.Equal(ServerObjectMappings.GetKeys(typeof(Fixture)), table.Keys);
        Assert.Empty(Assert.IsType<Dictionary<string, object>>(table["child"]));
        Assert.Empty(Assert.IsType<Dictionary<string, object>>(table["counts"]));
        Assert.Null(table["ints"]);
        Assert.Null(table["s"]);
        Assert.Equal(new[] { "i" }, new Fixture().GenerateHashTable(true).Keys);
    }

    [Fact]
    public void Serialised_objects_read_back_through_the_json_text()
    {
        var source = Parse("""
            {"object_id": "f1", "updated_on": 1700000000000, "i": 3, "l": 9000000000, "f": 0.5, "s": "x", "b": true,
             "ints": [1, 2], "child": {"value": 4}, "children": [{"name": "c"}], "grid": [[1], [2, 3]],
             "counts": {"coin": 2}, "raw": {"k": "v"}}
            """);
        var copy = new Fixture();
        copy.ParseResponse(JsonTables.ParseTable(JsonTables.Write(source.GenerateHashTable(false))), true);
        // Comparing the written text covers the mapped keys, their values and their order in one
        // step.
        Assert.Equal(JsonTables.Write(source.GenerateHashTable(false)), JsonTables.Write(copy.GenerateHashTable(false)));
        Assert.Equal(1700000000000L, copy.updatedOn);
        Assert.Equal(new[] { 2, 3 }, copy.grid[1]);
    }

    [Fact]
    public void Clone_copies_through_the_table_and_keeps_empty_arrays()
    {
        // The empty ints array survives only if Clone reads with empty arrays switched on;
        // otherwise the copy would keep null. Nested children are built anew, so changing a child
        // of the copy does not touch the source.
        var source = Parse("""{"i": 2, "ints": [], "children": [{"value": 1}]}""", initEmptyArrays: true);
        var copy = new Fixture();
        copy.Clone(source);
        Assert.Equal(2, copy.i);
        Assert.Empty(copy.ints);
        Assert.NotSame(source.children[0], copy.children[0]);
        Assert.Equal(1, copy.children[0].value);
    }

    [Fact]
    public void A_partial_parse_reads_the_header_only_until_the_object_is_populated()
    {
        var fixture = new Fixture();
        fixture.ParseResponse(JsonTables.ParseTable("""{"object_id": "a", "updated_on": 5, "i": 3}"""), false);
        Assert.Equal(("a", 5L, 0, false), (fixture.GetObjectID(), fixture.updatedOn, fixture.i, fixture.m_populated));
        // This call fills the remaining fields, even though it returns null here, so the object
        // must have held on to the table from the partial parse. Reading the field i does not
        // trigger that, which is why the two tuple checks have to stay on either side of this
        // line.
        Assert.Null(fixture.GetCacheDependecies());
        Assert.Equal((3, true), (fixture.i, fixture.m_populated));
    }

    [Theory]
    [InlineData(10L, 20L, true)]
    [InlineData(20L, 20L, false)]   // equal times are not newer
    [InlineData(30L, 20L, false)]
    public void A_document_is_newer_only_when_the_cached_copy_is_strictly_older(long cachedUpdatedOn, long receivedUpdatedOn, bool newer)
    {
        // In a $$ string the doubled braces mark the inserted value and single braces belong to
        // the JSON: 20 gives {"updated_on": 20}.
        var received = Parse($$"""{"updated_on": {{receivedUpdatedOn}}}""");
        var cached = Parse($$"""{"updated_on": {{cachedUpdatedOn}}}""");
        Assert.Equal(newer, received.IsNewer(cached));
    }

    /// <summary>
    /// None of these objects has its time set, and equal times are not newer between two documents.
    /// The true results therefore come from the other side being null or one side not being a
    /// document.
    /// </summary>
    [Fact]
    public void A_document_is_newer_than_nothing_and_than_a_plain_record()
    {
        Assert.True(new Fixture().IsNewer(null));
        Assert.True(new Fixture().IsNewer(new Child()));
        Assert.True(new Child().IsNewer(new Fixture()));
    }

    [Fact]
    public void The_first_registration_of_a_name_wins_and_a_class_answers_its_first_name()
    {
        // The second call tries to take over "test_fixture_a" with another class and is ignored.
        // Registrations outlive the test, so no other test may register "test_never_registered" or
        // Child.
        ServerObjectFactory.RegisterType<Fixture>("test_fixture_a");
        ServerObjectFactory.RegisterType<ServerObjectDocument>("test_fixture_a");
        ServerObjectFactory.RegisterType<Fixture>("test_fixture_b");
        Assert.IsType<Fixture>(ServerObjectFactory.CreateInstance("test_fixture_a"));
        Assert.IsType<Fixture>(ServerObjectFactory.CreateInstance("test_fixture_b"));
        Assert.Equal("test_fixture_a", ServerObjectFactory.GetObjectType(typeof(Fixture)));
        Assert.Null(ServerObjectFactory.CreateInstance("test_never_registered"));
        Assert.Null(ServerObjectFactory.CreateInstance(null));
        Assert.Null(ServerObjectFactory.GetObjectType(typeof(Child)));

        // The type name comes out as the first one registered for the class, so this part relies
        // on the calls above.
        var made = new Fixture();
        made.Initialise("local-1");
        Assert.Equal(("local-1", "test_fixture_a", true), (made.objectID, made.objectType, made.isTempObject));
    }

    [Fact]
    public void Mapping_refuses_nesting_deeper_than_64_levels_in_both_directions()
    {
        // Tables built in code (or by another reader) can nest deeper than any JSON text we read.
        Dictionary<string, object> Nest(int depth)
        {
            // The innermost empty table is a level of its own: Nest(63) holds 64 tables and
            // passes, Nest(64) holds 65 and is refused.
            var table = new Dictionary<string, object>();
            for (int i = 0; i < depth; i++) table = new Dictionary<string, object> { ["next"] = table };
            return table;
        }
        var chain = new Chain();
        chain.ParseResponse(Nest(63), true);
        Assert.NotNull(chain.next);
        var deep = Assert.Throws<ServerObjectParseException>(() => new Chain().ParseResponse(Nest(64), true));
        Assert.Contains("deeper than 64", deep.Message);

        // A loop has no innermost object, so writing it must end with an exception instead of
        // endless recursion.
        var loop = new Chain();
        loop.next = loop;
        Assert.Throws<ServerObjectParseException>(() => loop.GenerateHashTable(false));
    }
}
