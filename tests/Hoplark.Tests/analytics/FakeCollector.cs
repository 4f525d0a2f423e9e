using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hoplark.Tests.Backend;

namespace Hoplark.Tests.Analytics;

/// <summary>
/// The collection endpoint of the fake backend: any path the fake answers is a collector, and this
/// reads each POST to it as the collector would, a body of JSON objects written one after another.
/// </summary>
public static class FakeCollector
{
    public const string PATH = "collect";

    public sealed class Batch
    {
        public FakeBackend.Received Request;
        public List<JsonObject> Events = new();
        /// <summary>Whether anything (a separator, whitespace, an array) stands between or around the objects.</summary>
        public bool HasSeparators;
    }

    /// <summary>The collection URL under the fake's live base URL.</summary>
    public static string CollectUrl(this FakeBackend fake, string path = PATH) => fake.LiveUrl + path;

    /// <summary>Every POST to the collection path, in arrival order, with its events parsed.</summary>
    public static List<Batch> Batches(this FakeBackend fake, string path = PATH) =>
        fake.Requests.Where(r => r.Method == "POST" && r.Path == path).Select(Parse).ToList();

    public static List<JsonObject> CollectedEvents(this FakeBackend fake, string path = PATH) =>
        fake.Batches(path).SelectMany(b => b.Events).ToList();

    public static Batch Parse(FakeBackend.Received request)
    {
        var batch = new Batch { Request = request };
        var bytes = Encoding.UTF8.GetBytes(request.Body ?? "");
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowMultipleValues = true });
        long expectedStart = 0;
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new FormatException("the body holds something other than objects");
            if (reader.TokenStartIndex != expectedStart) batch.HasSeparators = true;
            int start = (int)reader.TokenStartIndex;
            reader.Skip();
            expectedStart = reader.BytesConsumed;
            batch.Events.Add((JsonObject)JsonNode.Parse(bytes.AsSpan(start, (int)(expectedStart - start)))!);
        }
        if (expectedStart != bytes.Length) batch.HasSeparators = true;
        return batch;
    }
}
