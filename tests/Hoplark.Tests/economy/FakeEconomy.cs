/*
 * Serves the economy requests of the fake backend from in-memory tables, so tests can set up a
 * state, let the client talk to it and then inspect the result. The constructor hooks Route into
 * the FakeBackend; Route picks a document builder by method and path, and Answer wraps the
 * documents in the reply shape. Upload is the one route that changes state: it adds the journal
 * amounts to Bank and Inventory and moves Applied forward, and later bank and inventory requests
 * show the outcome. Tests steer an upload's reply through Ack, LoseNextUploadAnswer and
 * AnswerWithoutAcknowledgement.
 */
using System.Text.Json.Nodes;
using Hoplark.Tests.Backend;

namespace Hoplark.Tests.Economy;

/// <summary>
/// The economy endpoints of the fake backend: bank, currencies, inventory, catalogue, products and the
/// journal upload, which applies each entry once by its index and answers with the new documents.
/// </summary>
public sealed class FakeEconomy
{
    /// <summary>
    /// Held for a whole request and by the balance and description methods, so a caller of those
    /// sees an upload applied entirely or not at all.
    /// </summary>
    readonly object m_lock = new();
    /// <summary>
    /// Stamped as updated_on on bank, inventory, currency and acknowledgement documents, and raised
    /// by uploads, SetBank and SetInventory so that changed balances carry a newer number.
    /// Catalogue documents keep a fixed 1.
    /// </summary>
    long m_version = 10_000;
    int m_nextAck = 1;

    public readonly Dictionary<string, int> Bank = new() { ["coin"] = 0 };
    public readonly Dictionary<string, int> Inventory = new();
    public readonly List<string> CurrencyCodes = new() { "coin" };
    public readonly List<JsonObject> Items = new();
    public readonly List<JsonObject> Groups = new();
    public readonly List<JsonObject> Categories = new();
    public readonly List<JsonObject> Rarities = new();
    public readonly List<JsonObject> Products = new();
    public readonly List<JsonObject> ProductCategories = new();
    /// <summary>The highest journal index applied.</summary>
    public int Applied;
    /// <summary>Every description of the bank entries applied (a merged entry's parts one by one).</summary>
    public readonly HashSet<string> AppliedDescriptions = new();
    /// <summary>What the upload answers as the acknowledged index, from the highest applied; null: that index.</summary>
    public Func<int, int> Ack;
    /// <summary>How many uploads were answered.</summary>
    public int UploadsAnswered => Volatile.Read(ref m_uploadsAnswered);
    /// <summary>
    /// Read without m_lock, so a test can poll it while a request is being served. It rises just
    /// before the answer is built, so a poller may see the new count before the client has the
    /// answer.
    /// </summary>
    int m_uploadsAnswered;
    /// <summary>The next upload is applied, then its connection breaks before the answer.</summary>
    public bool LoseNextUploadAnswer;
    /// <summary>The upload's answer has no acknowledgement document first.</summary>
    public bool AnswerWithoutAcknowledgement;

    public FakeEconomy(FakeBackend fake) => fake.Routes = Route;

    /// <summary>
    /// True for a single part of a merged entry too: after an applied entry described "e1;e2", both
    /// "e1" and "e2" are found.
    /// </summary>
    public bool HasApplied(string description)
    {
        lock (m_lock) return AppliedDescriptions.Contains(description);
    }

    public int BankBalance(string code)
    {
        lock (m_lock) return Bank.GetValueOrDefault(code);
    }

    /// <summary>
    /// The version rises with the balance, so the next bank document is newer than one the client
    /// may already hold.
    /// </summary>
    public void SetBank(string code, int balance)
    {
        lock (m_lock) { Bank[code] = balance; m_version++; }
    }

    public void SetInventory(string code, int quantity)
    {
        lock (m_lock) { Inventory[code] = quantity; m_version++; }
    }

    /// <summary>
    /// The lock covers building the answer as well, and Answer copies the documents, so the reply
    /// is a snapshot of one moment.
    /// </summary>
    JsonObject Route(FakeBackend.Received rec)
    {
        lock (m_lock)
        {
            return (rec.Method, rec.Path) switch
            {
                ("GET", "bank") => Answer(new[] { BankDoc() }),
                ("GET", "currencies") => Answer(CurrencyCodes.Select(Currency).ToArray()),
                ("GET", "inventory") => Answer(new[] { InventoryDoc() }),
                ("GET", "inventory-items") => Answer(Items.ToArray(), Groups.Concat(Categories).Concat(Rarities).ToArray()),
                ("GET", "products") => Answer(Products.ToArray(), ProductCategories.ToArray()),
                ("POST", "partial-online-data") => Upload(rec),
                _ => null,
            };
        }
    }

    JsonObject Upload(FakeBackend.Received rec)
    {
        // Applied stays at its old value during the loop, so entries of one upload count whatever
        // their order. With Applied at 1, a queue of 3 and 2 applies both and leaves 3; sending 2,
        // 3 and 4 afterwards adds only 4.
        int highest = Applied;
        foreach (var node in rec.Args?["queue"]?.AsArray() ?? new JsonArray())
        {
            int index = (int)node["mutation_index"];
            if (index <= Applied) continue;
            var p = node["parameters"]!;
            int amount = (int)p["amount"];
            // An object type other than bank is booked as an inventory change.
            if ((string)node["object_type"] == "bank")
            {
                var code = (string)p["currency_code"];
                Bank[code] = Bank.GetValueOrDefault(code) + amount;
                // The client joins the descriptions of merged credits with semicolons, so "a;b;c"
                // is recorded as three descriptions.
                foreach (var part in ((string)p["description"] ?? "").Split(';')) AppliedDescriptions.Add(part);
            }
            else
            {
                var code = (string)p["item_code"];
                Inventory[code] = Inventory.GetValueOrDefault(code) + amount;
            }
            highest = Math.Max(highest, index);
        }
        Applied = highest;
        m_version++;
        // The break comes after the amounts are booked, so a resend of the same entries is skipped
        // by index and nothing counts twice. The flag is cleared before the throw, so one answer
        // is lost, and that upload is not added to UploadsAnswered.
        if (LoseNextUploadAnswer)
        {
            LoseNextUploadAnswer = false;
            throw new IOException("the answer is lost");
        }
        // Ack may name an index other than the one applied, which lets a test send a partial, late
        // or too high acknowledgement.
        var ack = new JsonObject
        {
            ["object_type"] = "mutation_history_data",
            ["object_id"] = "mhd-" + m_nextAck++,
            ["updated_on"] = m_version,
            ["current_mutation_index"] = Ack?.Invoke(Applied) ?? Applied,
        };
        // A currency document takes the acknowledgement's place, so the answer still has a first
        // hit, only of another type. The bank and inventory travel as helpers either way.
        var first = AnswerWithoutAcknowledgement ? Currency("coin") : ack;
        Interlocked.Increment(ref m_uploadsAnswered);
        return Answer(new[] { first }, new[] { BankDoc(), InventoryDoc() });
    }

    JsonObject BankDoc() => new()
    {
        ["object_type"] = "bank",
        ["object_id"] = "bank-1",
        ["updated_on"] = m_version,
        ["balances"] = ToJson(Bank),
    };

    JsonObject InventoryDoc() => new()
    {
        ["object_type"] = "base_inventory",
        ["object_id"] = "inventory-1",
        ["updated_on"] = m_version,
        ["balances"] = ToJson(Inventory),
    };

    JsonObject Currency(string code) => new()
    {
        ["object_type"] = "currency",
        ["object_id"] = "currency-" + code,
        ["updated_on"] = m_version,
        ["code"] = code,
        ["name"] = code + " name",
    };

    static JsonObject ToJson(Dictionary<string, int> table)
    {
        var o = new JsonObject();
        foreach (var (k, v) in table) o[k] = v;
        return o;
    }

    /// <summary>
    /// Documents are keyed by object_id and the order array keeps the sequence of the hits. Each is
    /// cloned because a JsonNode can have only one parent, and the catalogue lists hand out the
    /// same nodes on each request.
    /// </summary>
    static JsonObject Answer(JsonObject[] hits, JsonObject[] helpers = null)
    {
        var h = new JsonObject();
        var order = new JsonArray();
        foreach (var doc in hits)
        {
            var copy = doc.DeepClone().AsObject();
            h[(string)copy["object_id"]] = copy;
            order.Add((string)copy["object_id"]);
        }
        var helperObjects = new JsonObject();
        foreach (var doc in helpers ?? Array.Empty<JsonObject>())
        {
            var copy = doc.DeepClone().AsObject();
            helperObjects[(string)copy["object_id"]] = copy;
        }
        return new JsonObject { ["hits"] = h, ["order"] = order, ["helper_objects"] = helperObjects };
    }

    // ----- catalogue documents -----

    public static JsonObject Item(string id, string code, string clientId = null, string categoryId = null, string rarityId = null) => new()
    {
        ["object_type"] = "inventory_item", ["object_id"] = id, ["updated_on"] = 1,
        ["code"] = code, ["client_id"] = clientId, ["item_category_id"] = categoryId, ["item_rarity_id"] = rarityId,
    };

    public static JsonObject Doc(string type, string id, string code) => new()
    {
        ["object_type"] = type, ["object_id"] = id, ["updated_on"] = 1, ["code"] = code,
    };

    public static JsonObject Product(string id, string code, int cost, string costCurrency = "coin", string categoryId = null,
        bool showInShop = true, bool active = true, params (string type, string code, int quantity)[] sideEffects)
    {
        var costs = new JsonArray();
        // A negative cost gives a product with an empty costs list, while 0 still lists a price of
        // 0.
        if (cost >= 0) costs.Add(new JsonObject { ["value"] = cost, ["related_object_type"] = "currency", ["related_code"] = costCurrency });
        var effects = new JsonArray();
        foreach (var (type, c, q) in sideEffects)
            effects.Add(new JsonObject { ["quantity"] = q, ["related_object_type"] = type, ["related_code"] = c });
        return new JsonObject
        {
            ["object_type"] = "product", ["object_id"] = id, ["updated_on"] = 1,
            ["code"] = code, ["client_id"] = "client-" + code, ["name"] = code + " name", ["currencyCode"] = costCurrency,
            ["category_id"] = categoryId, ["show_in_shop"] = showInShop, ["active"] = active,
            ["costs"] = costs, ["side_effects"] = effects,
        };
    }
}
