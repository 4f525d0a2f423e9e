// Golden fixtures of a first start: the data folder it leaves and the request bodies it sends. A change that
// must not alter stored files or wire formats (a move, a new codec, a split) has to reproduce them byte for byte.
// A failure names each file that differs, with the byte, line and column and both texts around it.
//
// A change that alters them on purpose regenerates them with one command, and the diff of
// tests/Hoplark.Tests/golden/first-start/ is then reviewed like code:
//
//   HOPLARK_UPDATE_GOLDEN=1 dotnet test tests/Hoplark.Tests --filter "FullyQualifiedName~GoldenFirstStartTests"
//
// The play is the same on every run: fixed frames of the stepped clock (answers are waited for between frames,
// in real time), a fixed epoch time, UTC as the local zone, the invariant locale, fixed device and attribution
// ids, the fake backend's fixed clock, creation keys and document ids, and settings from the backend with no
// random tumbles in the run. What cannot be fixed
// from outside is written in the fixtures in a normalised form:
// - named placeholders for what is random by design or belongs to the machine: the install id (drawn from the
//   secure source), the advertising id and its hashes, the fake's port, the analytics engine session number,
//   the analytics join ids (numbered as they first appear);
// - the cache's request keys, which are HMACs of URLs holding the port, as the key the same request would have
//   on port "PORT"; request signatures, taken over texts holding the port, as whether the fake verified them;
// - packed files inflated (a cache file after its length line), and the cache's objects and request keys in key
//   order, as answers to requests sent at once come back in any order; the request log in path, method and
//   body order, as requests sent at once reach the fake in any order;
// - analytics events (hash tables, whose key order changes with each process's string hashes) in key order,
//   in the log and in the provider's saved events in the store file; every other store entry is as written.
// The crash reporter's log is not among them: the host keeps it outside the data folder, and its lines carry
// wall-clock times.

using System.Globalization;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Input;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.Analytics;
using Hoplark.Tests.Backend;
using TLCore;
using TLCore.Utils;

namespace Hoplark.Tests.Golden;

[Collection("Global state")]
public sealed class GoldenFirstStartTests : IDisposable
{
    const long Epoch = 1_800_000_000_000;
    const string UpdateVariable = "HOPLARK_UPDATE_GOLDEN";
    static readonly System.Numerics.Vector2 Finger = new(270f, 420f);

    readonly BackendHost m_host;
    ScriptedPointerSource m_pointer;

    public GoldenFirstStartTests()
    {
        var fake = new FakeBackend();
        fake.Clock = () => Epoch;
        fake.SettingsUpdatedOn = Epoch - 60_000;
        fake.DocumentIdsByPath = true;
        // The backend hands out the built-in settings, so that the start reads the same groups before and after
        // they arrive, but with no tumbles (the character's are drawn from an unseeded source). The analytics keep
        // their built-in group, with no collection address: the events stay in the provider's store. Sent to the
        // fake, they are batched by when the collector's answers land, which differs from run to run.
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "GameSettings.json")))!.AsObject();
        foreach (var key in new[] { "object_id", "object_type", "deleted_on", "created_on", "updated_on", "gameID" }) settings.Remove(key);
        settings["gameplaySettings"]!["torqueStrengthBoost"] = 0;
        settings["gameplaySettings"]!["torqueStrengthJetpack"] = 0;
        fake.SettingsGroups = settings;
        fake.CreationKeyFor = pid => Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes("creation key of " + pid)).AsSpan(0, 24));
        m_host = new BackendHost(fake);
        m_host.Clock.HoldUtc(Epoch);
        // The machine's zone and locale reach the requests (offsets, locale) and decide the consent pop-up.
        m_host.Clock.LocalZone = TimeZoneInfo.Utc;
        m_culture = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        VendorID.s_deviceIdentifier = () => "golden-device";
        Vendors.Attribution.AttributionSdk.Current = new Vendors.Attribution.AttributionSdk("sim-golden-device");
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
        // The game puts in its own desktop plug-ins, as a new process does, whatever another test left there.
        TLCore.Utils.Desktop.DesktopPlugins.UnregisterAll();
        Engine.Android.JavaBridge.CurrentActivity = null;
    }

    readonly (CultureInfo culture, CultureInfo ui) m_culture;

    public void Dispose()
    {
        (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = m_culture;
        Network.OverrideForThisFlow = null;
        TLCore.Utils.Desktop.DesktopPlugins.UnregisterAll();
        m_host.Fake.Dispose();
        m_host.Dispose();
        SystemStatics.ResetAll();
    }

    EngineLoop Loop => m_host.Loop;
    FakeBackend Fake => m_host.Fake;

    [Fact]
    public void A_first_start_and_a_run_write_the_golden_data_folder_and_send_the_golden_requests()
    {
        PlayFirstStartAndRun();
        var actual = Snapshot();
        string folder = Path.Combine(SourceFolder(), "first-start");
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            foreach (var (name, bytes) in actual)
            {
                var path = Path.Combine(folder, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            return;
        }
        Assert.True(Directory.Exists(folder), $"No golden fixtures in {folder}; make them with {UpdateVariable}=1.");
        var expected = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);
        var problems = new List<string>();
        foreach (var name in expected.Keys.Except(actual.Keys).Order()) problems.Add($"{name}: expected, not written");
        foreach (var name in actual.Keys.Except(expected.Keys).Order()) problems.Add($"{name}: written, not in the fixtures");
        foreach (var name in expected.Keys.Intersect(actual.Keys).Order())
            if (FirstDifference(expected[name], actual[name]) is string where) problems.Add($"{name}: {where}");
        Assert.True(problems.Count == 0,
            $"The run differs from the golden fixtures in {folder} (if the change is meant, regenerate with {UpdateVariable}=1 and review the diff):\n"
            + string.Join("\n", problems));
    }

    // ----- the scripted start -----

    void PlayFirstStartAndRun()
    {
        StartupScene.Register(Loop);
        MainScene.Register(Loop);
        Loop.Scenes.Load(StartupScene.NAME);
        Loop.Step();
        m_pointer = ScriptedPointerSource.Attach(Loop);

        Assert.True(StepUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null), "the start screen never came");
        int startScreenAt = Loop.Time.FrameCount;
        StepUntil(() => SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>() != null, 600);
        var consent = SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>();
        var gdpr = Zozidovi.GDPR;
        var stats = Zozidovi.Core?.GetUseStats();
        Assert.True(consent != null, $"no consent pop-up on a first start; region \"{Zozidovi.Core?.DeviceGetRegion()}\", start screen at frame {startScreenAt}, "
            + $"applies {gdpr?.DoesGDPRApply()}, answered {gdpr?.HasAnsweredGDPR()}, enabled {Zozidovi.GameSettings?.GetGameSettings()?.gdpr?.enabled}, "
            + $"boots {stats?.GetNumberOfBoots()}, sessions {stats?.GetNumberOfSessions()}");
        foreach (var path in new[] { "Card/AcceptGroup/TickBox", "Card/AcceptGroup/OkButton", "Card/RevokeGroup/CloseButton" })
            Tap(consent.Transform.Find(path).SceneObject.GetComponent<Button>());
        Assert.True(StepUntil(() => SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>() == null));
        Assert.True(Settle(), "the start-up traffic never ended");

        // The first run, with its two tutorials: the start button, the run tutorial, the line, both rings, the
        // boost tutorial, the fuel held to the end, the results collected.
        Tap(SceneObject.FindFirstOfType<StartScreen>().Transform.Find("StartButton").SceneObject.GetComponent<Button>());
        var player = SceneObject.FindFirstOfType<PlayerCharacter>();
        ContinueTutorial(player, PlayerCharacter.State.RUN_FTUE);
        Assert.True(StepUntil(() => player.GetCharacterState() == PlayerCharacter.State.RUN && player.Transform.Position.Z >= MainSceneRun.LINE_Z - 0.2f),
            $"never at the line; {player.GetCharacterState()}");
        TapFinger();
        TapRing(player);
        TapRing(player);
        ContinueTutorial(player, PlayerCharacter.State.BOOST_FTUE);
        Assert.True(StepUntil(() => player.GetCharacterState() == PlayerCharacter.State.FREE_FALL), $"no free fall; {player.GetCharacterState()}");
        m_pointer.Press(Finger);
        StepUntil(() => player.GetCharacterState() != PlayerCharacter.State.FREE_FALL || player.GetCurrentFuel() <= 0f);
        m_pointer.Release();
        Assert.True(StepUntil(() => SceneObject.FindFirstOfType<PopUpResults>() != null, 20_000), "the run never ended");
        Loop.Step(60);
        SceneObject.FindFirstOfType<PopUpResults>().OnCollectPressed();
        Assert.True(StepUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null));
        Assert.True(Settle(), "the traffic after the run never ended");

        // The window closes: the quit fan-out saves what the session kept.
        new Engine.Window.FocusRelay(Loop).Close();
        Loop.Step();
        // What the quit sends is on its way; what is still queued stays in the queue's saved form.
        Assert.True(Settle(waitForQueue: false), "the traffic at quit never ended");
    }

    void ContinueTutorial(PlayerCharacter player, PlayerCharacter.State state)
    {
        Assert.True(StepUntil(() => player.GetCharacterState() == state), $"no {state}; {player.GetCharacterState()}");
        var tutorial = SceneObject.FindFirstOfType<FTUE>();
        Assert.True(StepUntil(() => tutorial.m_continueButton.ActiveInHierarchy), $"no continue button in {state}");
        Tap(tutorial.m_continueButton.GetComponent<Button>());
    }

    void Tap(Component target)
    {
        m_pointer.Tap((RectTransform)target.Transform);
        Loop.Step(3);
    }

    void TapFinger()
    {
        m_pointer.Tap(Finger);
        Loop.Step(2);
    }

    void TapRing(PlayerCharacter player)
    {
        var state = player.GetCharacterState();
        var rings = player.m_jumpRings;
        Assert.True(StepUntil(() => player.GetCharacterState() != state || (rings.CanJump() && rings.m_diff <= 0.3f)), $"no ring in {state}");
        TapFinger();
    }

    /// <summary>
    /// Steps frames of the stepped clock until the condition holds. A frame in which an answer is on its way
    /// waits, in real time, for it to arrive before the next frame: answers then land on the same frame in
    /// every run, however loaded the machine.
    /// </summary>
    bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            AwaitAnswers();
            Loop.Step();
        }
        return condition();
    }

    /// <summary>Steps until the client has nothing left to send: its queue empty and the fake quiet for two seconds of play.</summary>
    bool Settle(bool waitForQueue = true)
    {
        int seen = -1, quiet = 0;
        return StepUntil(() =>
        {
            bool idle = !waitForQueue || Zozidovi.Server?.GetServer() is not { } server || server.GetRequestQueue().Count == 0;
            if (Fake.Count != seen || !idle) { seen = Fake.Count; quiet = 0; }
            return ++quiet > 120;
        });
    }

    int m_delivered;
    // Sends of earlier tests: not the fake's to receive.
    readonly long m_sendsElsewhere = Engine.Net.WebRequest.SendCount;

    /// <summary>
    /// Waits until every send of the client has reached the fake, the fake has answered what it has taken, and
    /// those answers are queued for the loop: a send still on its way on a loaded machine would otherwise be
    /// answered a frame or more later than in another run.
    /// </summary>
    void AwaitAnswers()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Fake.Count < Engine.Net.WebRequest.SendCount - m_sendsElsewhere && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        while (Fake.Answered < Fake.Count && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        int fresh = Fake.Answered - m_delivered;
        while (fresh > 0 && Loop.Dispatcher.PendingCount < fresh && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        m_delivered = Fake.Answered;
    }

    // ----- the snapshot -----

    /// <summary>Every file of the data folder in its stored form, and the request log, with the placeholders put in.</summary>
    Dictionary<string, byte[]> Snapshot()
    {
        var replacements = Placeholders();
        var files = new Dictionary<string, byte[]>();
        foreach (var file in Directory.GetFiles(m_host.Folder, "*", SearchOption.AllDirectories))
        {
            string name = "data/" + Path.GetRelativePath(m_host.Folder, file).Replace('\\', '/');
            var bytes = File.ReadAllBytes(file);
            // Packed files are compared in their inflated form, as the placeholders cannot go into packed bytes:
            // a gzip file whole, a cache file after its 4-byte length, which is written out as a first line.
            int packedAt = IsGzipAt(bytes, 0) ? 0 : IsGzipAt(bytes, 4) ? 4 : -1;
            if (packedAt >= 0)
            {
                using var inflated = new MemoryStream();
                if (packedAt > 0) inflated.Write(Encoding.ASCII.GetBytes("length " + BitConverter.ToInt32(bytes, 0) + "\n"));
                using (var gzip = new GZipStream(new MemoryStream(bytes, packedAt, bytes.Length - packedAt), CompressionMode.Decompress)) gzip.CopyTo(inflated);
                name += ".inflated";
                bytes = inflated.ToArray();
                if (packedAt > 0)
                {
                    // The placeholders first: the order is that of the keys as written in the fixture.
                    var record = Encoding.UTF8.GetString(Replace(bytes, replacements));
                    foreach (var key in new[] { "cacheObjects", "cacheRequests" }) record = MembersInKeyOrder(record, key);
                    bytes = Encoding.UTF8.GetBytes(record);
                }
            }
            if (name == "data/" + Engine.Storage.PreferenceStore.FileName) bytes = WithCanonicalAnalyticsStore(bytes);
            files[name] = Replace(bytes, replacements);
        }
        files["requests.txt"] = Replace(Encoding.UTF8.GetBytes(RequestLog()), replacements);
        return files;
    }

    static bool IsGzipAt(byte[] bytes, int at) => bytes.Length > at + 2 && bytes[at] == 0x1f && bytes[at + 1] == 0x8b;

    /// <summary>Each request in the order the fake took it: method, path, query, content type, body and its signature's check.</summary>
    string RequestLog()
    {
        var sb = new StringBuilder();
        // In path, method and body order: the client sends several requests at once (two consent records to one
        // path, among others), and which of those reaches the fake first is down to the machine.
        foreach (var r in Fake.Requests.OrderBy(r => r.Env + "/" + r.Path, StringComparer.Ordinal).ThenBy(r => r.Method, StringComparer.Ordinal)
                     .ThenBy(r => r.Body ?? "", StringComparer.Ordinal).ThenBy(r => r.RawQuery ?? "", StringComparer.Ordinal))
        {
            string hash = r.Hash == null ? "none" : r.SignatureValid ? "verified" : "REFUSED";
            string query = r.RawQuery, body = r.Body ?? "";
            if (r.Path == FakeCollector.PATH) body = string.Join("\n      ", JsonValues(body).Select(Canonical));
            if (r.Hash != null)
            {
                query = query.Replace(Uri.EscapeDataString(r.Hash), "SIGNATURE");
                body = body.Replace(r.Hash, "SIGNATURE");
            }
            sb.Append(r.Method).Append(' ').Append(r.Env).Append('/').Append(r.Path).Append('\n')
              .Append("query: ").Append(query).Append('\n')
              .Append("content type: ").Append(r.ContentType ?? "").Append('\n')
              .Append("signature: ").Append(hash).Append('\n')
              .Append("body: ").Append(body).Append("\n\n");
        }
        return sb.ToString();
    }

    /// <summary>The values that differ between runs by design, each in every form it is written in.</summary>
    List<(string value, string placeholder)> Placeholders()
    {
        var list = new List<(string, string)> { ($"127.0.0.1:{Fake.Port}", "127.0.0.1:PORT") };
        var install = Zozidovi.Server?.GetInstallID();
        if (!string.IsNullOrEmpty(install)) list.Add((install, "INSTALL-ID"));
        // Drawn once a process from an unseeded source.
        var engineSession = TLAnalytics.Analytics.AnalyticsManager.GetEngineSessionID();
        if (engineSession?.Length >= 6) list.Add((engineSession, "ENGINE-SESSION"));
        var advertising = Path.Combine(Engine.Storage.DataFolder.Current.PersistentDataPath, AdvertisingIdFile());
        if (File.Exists(advertising))
        {
            var id = File.ReadAllText(advertising).Trim();
            list.Add((Encryption.CalculateMD5Hash(id.ToUpperInvariant()), "MD5-OF-ADVERTISING-ID-UPPER"));
            list.Add((Encryption.CalculateMD5Hash(id), "MD5-OF-ADVERTISING-ID"));
            list.Add((id, "ADVERTISING-ID"));
        }
        // The client keys its cached answers by the HMAC of the request's URL, which holds the port: each key
        // is written as the key the same request would have had with the port named PORT.
        foreach (var r in Fake.Requests)
        {
            if (r.RequestDataText == null || r.RequestData?["uri"]?.GetValue<string>() is not string uri || ArgsText(r.RequestDataText) is not string args) continue;
            list.Add((Crypto.GetHMAC(uri, args), Crypto.GetHMAC(uri.Replace($"127.0.0.1:{Fake.Port}", "127.0.0.1:PORT"), args)));
        }
        var forms = new List<(string, string)>();
        foreach (var (value, placeholder) in list)
        {
            forms.Add((value, placeholder));
            if (Uri.EscapeDataString(value) != value) forms.Add((Uri.EscapeDataString(value), placeholder));
            if (value.Contains('+')) forms.Add((value.Replace("+", "\\u002B"), placeholder));
        }
        return forms;
    }

    /// <summary>The exact text of the "args" value inside a request's data, as the client encoded it.</summary>
    static string ArgsText(string json)
    {
        int start = json.IndexOf("\"args\":", StringComparison.Ordinal);
        if (start < 0) return null;
        start += "\"args\":".Length;
        while (start < json.Length && json[start] == ' ') start++;
        int end = ValueEnd(json, start);
        return end < 0 ? null : json[start..end];
    }

    /// <summary>Where the JSON object or array opening at <paramref name="start"/> ends, or -1.</summary>
    static int ValueEnd(string json, int start)
    {
        int depth = 0;
        bool inString = false;
        for (int i = start; i < json.Length; i++)
        {
            char c = json[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            else if (c is '{' or '[') depth++;
            else if (c is '}' or ']' && --depth == 0) return i + 1;
        }
        return -1;
    }

    /// <summary>
    /// The record with the members of one of its objects in key order, every byte of them kept. The cache adds
    /// answers in the order they come back, and answers to requests sent at once come back in any order.
    /// </summary>
    static string MembersInKeyOrder(string record, string objectKey)
    {
        int open = record.IndexOf("\"" + objectKey + "\":{", StringComparison.Ordinal);
        if (open < 0) return record;
        open += objectKey.Length + 3;
        int close = ValueEnd(record, open);
        if (close < 0) return record;
        var members = new List<(string key, string text)>();
        for (int at = open + 1; at < close - 1;)
        {
            int keyEnd = record.IndexOf('"', at + 1);
            int valueStart = record.IndexOf('{', keyEnd);
            int valueEnd = ValueEnd(record, valueStart);
            if (record[at] != '"' || keyEnd < 0 || valueStart < 0 || valueEnd < 0) return record;
            members.Add((record[(at + 1)..keyEnd], record[at..valueEnd]));
            at = valueEnd;
            while (at < close - 1 && record[at] is ',' or ' ') at++;
        }
        string sorted = string.Join(", ", members.OrderBy(m => m.key, StringComparer.Ordinal).Select(m => m.text));
        return record[..(open + 1)] + sorted + record[(close - 1)..];
    }

    /// <summary>The objects of a body that holds them one after another, as an analytics batch does.</summary>
    static IEnumerable<string> JsonValues(string text)
    {
        for (int i = text.IndexOf('{'); i >= 0;)
        {
            int end = ValueEnd(text, i);
            if (end < 0) { yield return text[i..]; yield break; }
            yield return text[i..end];
            i = text.IndexOf('{', end);
        }
    }

    // An analytics event is a hash table, whose key order follows the string hashes, which differ in every
    // process: events are compared with their keys in order, texts inside them read as JSON where they are.
    static string Canonical(string json)
    {
        try { return Sorted(System.Text.Json.Nodes.JsonNode.Parse(json))?.ToJsonString(s_canonical) ?? "null"; }
        catch (System.Text.Json.JsonException) { return json; }
    }

    static readonly System.Text.Json.JsonSerializerOptions s_canonical = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static System.Text.Json.Nodes.JsonNode Sorted(System.Text.Json.Nodes.JsonNode node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                var sorted = new System.Text.Json.Nodes.JsonObject();
                foreach (var (key, value) in o.OrderBy(kv => kv.Key, StringComparer.Ordinal)) sorted[key] = Sorted(value?.DeepClone());
                return sorted;
            case System.Text.Json.Nodes.JsonArray a:
                return new System.Text.Json.Nodes.JsonArray(a.Select(v => Sorted(v?.DeepClone())).ToArray());
            case System.Text.Json.Nodes.JsonValue v when v.TryGetValue<string>(out var text) && text.StartsWith('{'):
                try { return new System.Text.Json.Nodes.JsonObject { ["json text"] = Sorted(System.Text.Json.Nodes.JsonNode.Parse(text)) }; }
                catch (System.Text.Json.JsonException) { return v; }
            default:
                return node;
        }
    }

    /// <summary>
    /// The store file as written, but for the analytics provider's saved events (hash tables, see above): that
    /// entry's packed data is written inflated, in its canonical form.
    /// </summary>
    static byte[] WithCanonicalAnalyticsStore(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        var match = System.Text.RegularExpressions.Regex.Match(text, "(\"BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE\": \\{\\s*\"string\": )(\"[^\"]*\")");
        if (!match.Success) return bytes;
        var entry = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Json.Nodes.JsonNode.Parse(match.Groups[2].Value)!.GetValue<string>())!;
        if (entry["compressed"]?.GetValue<bool>() != true) return bytes;
        using var inflated = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(entry["data"]!.GetValue<string>())), CompressionMode.Decompress)) gzip.CopyTo(inflated);
        entry["data"] = new System.Text.Json.Nodes.JsonObject { ["inflated"] = System.Text.Json.Nodes.JsonNode.Parse(inflated.ToArray()) };
        string canonical = Sorted(entry)!.ToJsonString(s_canonical);
        return Encoding.UTF8.GetBytes(text[..match.Groups[1].Index] + "\"BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE\": {\n    \"string, canonical\": " + canonical
            + text[(match.Groups[2].Index + match.Groups[2].Length)..]);
    }

    static string AdvertisingIdFile() => TLCore.Utils.Desktop.AdvertisingIdPlugin.FILE_NAME;

    static readonly System.Text.RegularExpressions.Regex s_guid = new("[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}");

    static byte[] Replace(byte[] bytes, List<(string value, string placeholder)> replacements)
    {
        string text = Encoding.UTF8.GetString(bytes);
        if (!Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(bytes)) return bytes;   // not text: kept as it is
        foreach (var (value, placeholder) in replacements) text = text.Replace(value, placeholder);
        // The analytics join ids are new GUIDs each run: numbered in the order they first appear.
        var joins = new Dictionary<string, string>();
        text = s_guid.Replace(text, m => joins.TryGetValue(m.Value, out var name) ? name : joins[m.Value] = "JOIN-ID-" + (joins.Count + 1));
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Where two files part: the byte, its line and column, and both versions of the text around it.</summary>
    static string FirstDifference(byte[] expected, byte[] actual)
    {
        int n = Math.Min(expected.Length, actual.Length), at = 0;
        while (at < n && expected[at] == actual[at]) at++;
        if (at == n && expected.Length == actual.Length) return null;
        int line = 1 + expected.AsSpan(0, at).Count((byte)'\n');
        int column = at - (expected.AsSpan(0, at).LastIndexOf((byte)'\n') + 1) + 1;
        return $"differs at byte {at}, line {line}, column {column} (expected {expected.Length} bytes, written {actual.Length}):\n"
            + $"  expected: ...{Around(expected, at)}...\n  written:  ...{Around(actual, at)}...";
    }

    static string Around(byte[] bytes, int at)
    {
        int from = Math.Max(0, at - 80), to = Math.Min(bytes.Length, at + 80);
        return Encoding.UTF8.GetString(bytes, from, to - from).Replace("\n", "\\n").Replace("\0", "\\0");
    }

    static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
