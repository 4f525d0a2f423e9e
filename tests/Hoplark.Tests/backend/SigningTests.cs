/*
 * Checks how requests are built, signed and keyed, by comparing what the client sends with what a
 * fake backend records. A new install has no player id and sends its registration unsigned; the
 * answer brings the player id and creation key, and later requests carry an HMAC under that key
 * over their request data text. Tests of signed requests therefore begin with Registered. The fake
 * verifies each signature it receives, and some tests also recompute the hash themselves. Queue
 * keys are a separate HMAC, made under the item's URL, and need no registration.
 */
using System.Text.Json.Nodes;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

[Collection("Global state")]
public class SigningTests : IDisposable
{
    readonly BackendHost m_host = new();
    FakeBackend Fake => m_host.Fake;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Both callbacks set the flag, so the wait proves only that registration was answered; the
    /// tests find out from the player id, key and signatures whether it succeeded.
    /// </summary>
    Server Registered()
    {
        var server = m_host.Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        return server;
    }

    /// <summary>
    /// Returns whether an answer came before the pump gave up. Success and failure count alike, so
    /// callers inspect the recorded request for the outcome.
    /// </summary>
    bool Send(Server server, Request request)
    {
        bool done = false;
        server.QueueRequest(request, "g", _ => done = true, _ => done = true, null, 0, -1);
        return m_host.PumpUntil(() => done);
    }

    [Fact]
    public void A_fresh_install_sends_its_registration_unsigned_and_without_a_player_id()
    {
        var server = m_host.Start();
        var auth = server.GetAuthPlayer();
        Assert.Equal(44, auth.authInstallId.Length);
        Assert.Equal("android", auth.authGameEditionId);
        Assert.Equal("", auth.authPlayerId);
        Assert.False(Engine.Storage.PreferenceStore.Current.HasKey("authResourceVariant"));
        Assert.Equal(3, Engine.Storage.PreferenceStore.Current.GetInt(Server.ENVIRONMENT_KEY, 0));
        Assert.Equal(TLCore.Utils.Application.GetApplicationVersion(), Engine.Storage.PreferenceStore.Current.GetString(Server.INSTALLED_ON_VERSION_KEY));

        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        var sent = Assert.Single(Fake.RequestsTo("users"));
        Assert.Equal("POST", sent.Method);
        Assert.Null(sent.Hash);
        Assert.Null(sent.PlayerId);
        // The player id is left out altogether while it is empty, so this POST has no query at
        // all; once registered, the same place carries auth_player_id.
        Assert.Equal("", sent.RawQuery);
        Assert.Equal("application/json", sent.ContentType);
        var keys = sent.Payload.Select(kv => kv.Key).ToArray();
        // The comparison includes the order: the seven common entries come first, then those that
        // CreateUser adds.
        Assert.Equal(new[] { "install_id", "game_id", "game_edition_id", "game_edition_version", "auth_resource_variant", "utc_offset", "request_data", "locale", "vendor_id" }, keys);
        Assert.Equal(auth.authInstallId, (string)sent.Payload["install_id"]);
        Assert.Equal(Fake.GameId, (string)sent.Payload["game_id"]);
        Assert.Equal(Fake.LiveUrl + "users", (string)sent.RequestData["uri"]);
        Assert.Equal(new[] { "args", "time", "uri" }, sent.RequestData.Select(kv => kv.Key));
    }

    [Fact]
    public void After_registration_every_request_is_signed_over_the_text_sent_and_the_fake_verifies_it()
    {
        var server = Registered();
        var auth = server.GetAuthPlayer();
        Assert.Equal(Fake.CreationKeyOf(auth.authPlayerId), auth.authCreationKey);

        var get = new Request { method = "GET", endpoint = "things", uriObject = "o1", action = "look" };
        // Left unescaped, the "&" and "=" in this value would split the query into false entries
        // and change the text that was signed.
        get.requestData.args["q"] = "a&b=c d";
        Assert.True(Send(server, get));
        var g = Fake.RequestsTo("things").Single();
        // The path is the endpoint, then uriObject, then action, joined by slashes.
        Assert.Equal("things/o1/look", g.Path);
        Assert.Equal(auth.authPlayerId, g.PlayerId);
        Assert.NotNull(g.Hash);
        Assert.True(g.SignatureValid);
        Assert.Equal("a&b=c d", (string)g.Args["q"]);
        // The query form: every payload entry escaped, in order, joined by "&".
        Assert.DoesNotContain("a&b", g.RawQuery);
        // A GET carries the whole payload in its query, with the hash and player id added last.
        // Splitting on "&" is reliable here only because the values are escaped.
        Assert.Equal(new[] { "install_id", "game_id", "game_edition_id", "game_edition_version", "auth_resource_variant", "utc_offset", "request_data", "request_data_hash", "auth_player_id" },
            g.RawQuery.Split('&').Select(p => p.Split('=')[0]));

        var post = new Request { method = "PUT", endpoint = "stuff" };
        post.requestData.args["n"] = 5;
        Assert.True(Send(server, post));
        var p = Fake.RequestsTo("stuff").Single();
        // A PUT leaves just the player id in the query, so its request data and hash travel in the
        // body.
        Assert.Equal("auth_player_id=" + auth.authPlayerId, p.RawQuery);
        Assert.True(p.SignatureValid);
        // The hash is taken over the text exactly as received; parsing and writing the JSON again
        // could alter it and break the match.
        Assert.Equal(FakeBackend.Hmac(auth.authCreationKey, p.RequestDataText), p.Hash);
    }

    [Fact]
    public void A_repeat_carries_the_identical_text_and_hash_and_a_changed_text_is_signed_again()
    {
        var server = Registered();
        // Dropping the first send forces the client to send the request a second time.
        Fake.Script(FakeBackend.Mode.Drop, 1, "again");
        var request = new Request { method = "POST", endpoint = "again" };
        Assert.True(Send(server, request));
        var sends = Fake.RequestsTo("again");
        Assert.Equal(2, sends.Count);
        // The text includes a time entry, so a repeat that rebuilt it at a later moment would
        // differ. Equality shows that the text is reused while nothing else has changed.
        Assert.Equal(sends[0].RequestDataText, sends[1].RequestDataText);
        Assert.Equal(sends[0].Hash, sends[1].Hash);

        // The same request after its URL changed (a new environment): new text, new signature.
        var before = request.requestHash;
        // The URL is part of the signed request data, so a new URL alone gives a new text and
        // hash. The old hash is read beforehand because it is kept on the request itself.
        var payload = server.CreateAuthPayload(request, "http://elsewhere/again");
        Assert.NotEqual(before, payload["request_data_hash"]);
        Assert.Equal(FakeBackend.Hmac(server.GetAuthPlayer().authCreationKey, (string)payload["request_data"]), payload["request_data_hash"]);
    }

    [Fact]
    public void Arguments_changed_before_a_resend_are_signed_again_and_the_fake_accepts_both()
    {
        var server = Registered();
        Fake.Script(FakeBackend.Mode.Drop, 1, "mutable");
        var request = new Request { method = "POST", endpoint = "mutable" };
        request.requestData.args["n"] = 1;
        bool done = false;
        server.QueueRequest(request, "g", _ => done = true, _ => done = true, null, 0, -1);
        // The argument may change only after the first send has arrived; changed earlier, both
        // sends would carry 2. The Send helper would not do here, as it waits for the answer.
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("mutable").Count == 1));
        request.requestData.args["n"] = 2;
        Assert.True(m_host.PumpUntil(() => done));
        var sends = Fake.RequestsTo("mutable");
        Assert.Equal(2, sends.Count);
        // Both texts are valid under the same key although their hashes differ, so the resend was
        // signed anew rather than sent with the old hash.
        Assert.All(sends, r => Assert.True(r.SignatureValid));
        Assert.NotEqual(sends[0].Hash, sends[1].Hash);
        Assert.Equal(2, (int)sends[1].Args["n"]);
    }

    [Fact]
    public void Queue_keys_depend_on_url_and_arguments_only()
    {
        var server = m_host.Start();
        // The prefix is built from the request and becomes the item's URL, so the endpoint reaches
        // the key through it. A non-null raw text is set beside the arguments and takes their
        // place in the key.
        QueueItem Item(string method, string endpoint, string args, string raw = null)
        {
            var r = new Request { method = method, endpoint = endpoint };
            r.requestData.args["a"] = args;
            r.requestData.argsString = raw;
            return new QueueItem(server.CreateAuthURLPrefix(r), r);
        }
        Assert.Equal(server.CreateQueueKey(Item("GET", "x", "1")), server.CreateQueueKey(Item("POST", "x", "1")));
        Assert.NotEqual(server.CreateQueueKey(Item("GET", "x", "1")), server.CreateQueueKey(Item("GET", "y", "1")));
        Assert.NotEqual(server.CreateQueueKey(Item("GET", "x", "1")), server.CreateQueueKey(Item("GET", "x", "2")));
        Assert.Equal(server.CreateQueueKey(Item("GET", "x", "1", "raw")), server.CreateQueueKey(Item("GET", "x", "2", "raw")));
        // The key is the HMAC under the item's URL of the raw text, else of the arguments' JSON.
        var item = Item("GET", "x", "1");
        Assert.Equal(FakeBackend.Hmac(item.uri, "{\"a\":\"1\"}"), server.CreateQueueKey(item));
        var raw = Item("GET", "x", "1", "raw");
        Assert.Equal(FakeBackend.Hmac(raw.uri, "raw"), server.CreateQueueKey(raw));
    }

    [Fact]
    public void The_creation_key_never_shows_in_texts_or_logs()
    {
        var lines = new List<string>();
        // The lock keeps the list consistent if a line is logged from another thread while it is
        // being added to or searched.
        void Sink(Engine.LogLevel level, string line) { lock (lines) lines.Add(line); }
        Engine.Log.AddSink(Sink);
        try
        {
            // Registration runs after the sink is attached, so the lines logged while the key is
            // received are searched too.
            var server = Registered();
            var key = server.GetAuthPlayer().authCreationKey;
            Assert.False(string.IsNullOrEmpty(key));
            Assert.DoesNotContain(key, server.GetAuthPlayer().ToString());
            // First throws if no cached handler holds a creation key, so the check below cannot
            // pass for want of one.
            var handler = server.GetServerCache().RequestCache.Values.First(h => h.GetCreationKey() != null);
            Assert.DoesNotContain(key, handler.ToString());
            // The cache is written out before the lines are searched, so whatever that step logs
            // is covered as well.
            server.WriteOutCache(false);
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains(key));
        }
        finally
        {
            // The sink is registered on the static log and would otherwise go on collecting lines
            // from later tests, even after a failed assertion.
            Engine.Log.RemoveSink(Sink);
        }
    }
}
