/*
 * Drives the server's request queue against the fake backend: how answers map to callbacks, when
 * requests pause, stop, freeze or are resent, and how held answers are served. Most tests first
 * call Registered, because an ordinary request queued without a player is dropped. They then
 * script the fake's next answers, queue requests with an Outcome that gathers the callbacks, and
 * run the loop. StepSeconds moves game time past pauses and limits, while PumpUntil and PumpFor
 * let real answers arrive. The results are read from the Outcome and from the number of requests
 * that the fake recorded, so both a lost callback and a needless resend show up.
 */
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

[Collection("Global state")]
public class RequestQueueTests : IDisposable
{
    readonly BackendHost m_host = new();
    FakeBackend Fake => m_host.Fake;

    public void Dispose() => m_host.Dispose();

    /// <summary>Starts the client and registers a player, so that ordinary requests may go out.</summary>
    Server Registered()
    {
        var server = m_host.Start();
        bool done = false;
        // Success and error both set the flag, so the wait ends either way; the check on the
        // player id below is what proves that registration succeeded.
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        Assert.False(string.IsNullOrEmpty(server.GetAuthPlayer().authPlayerId));
        return server;
    }

    /// <summary>
    /// Gathers what one caller hears. Two callers of the same request get an Outcome apiece, so a
    /// test can check that both were answered.
    /// </summary>
    sealed class Outcome
    {
        public readonly List<ResponseObjectHandler> Finished = new();
        public readonly List<Dictionary<string, object>> Errors = new();
        public readonly List<ResponseObjectHandler> Cached = new();
        /// <summary>
        /// Leaves out Cached on purpose: a stale held answer is an interim one, and the caller
        /// still waits for the network.
        /// </summary>
        public bool Any => Finished.Count + Errors.Count > 0;
    }

    /// <summary>
    /// Returns the request's key; requests alike in content get the same key and share a send. By
    /// default a held answer is not fresh (cache time 0) and the caller sets no response time-out
    /// (-1).
    /// </summary>
    static string Queue(Server server, Outcome o, string endpoint = "things", long cacheTimeout = 0, float responseTimeout = -1, Dictionary<string, object> args = null)
    {
        var request = new Request { method = "GET", endpoint = endpoint };
        if (args != null) request.requestData.args = args;
        return server.QueueRequest(request, "g", e => o.Errors.Add(e), h => o.Finished.Add(h), h => o.Cached.Add(h), cacheTimeout, responseTimeout);
    }

    /// <summary>
    /// The code and status columns are read for failures alone; the success row's 0 and null are
    /// placeholders. Success follows the envelope's code, so an HTTP 500 that carries code 201
    /// still finishes.
    /// </summary>
    [Theory]
    [InlineData(FakeBackend.Mode.EnvelopeCode, true, 0, null)]            // HTTP 500 carrying an envelope with code 201
    [InlineData(FakeBackend.Mode.FailureBody, false, 409, "x")]            // {"status":409,"message":"x"}
    [InlineData(FakeBackend.Mode.EnvelopeWithoutCode, false, -1, "no code")]
    [InlineData(FakeBackend.Mode.NotJson, false, 502, "HTTP/1.1 502 Bad Gateway")] // a non-JSON 502: its HTTP status and the transport message
    [InlineData(FakeBackend.Mode.EnvelopeCode0, false, 0, "nothing")]      // code 0 no longer leaves the caller waiting
    [InlineData(FakeBackend.Mode.NoStatusOrResources, false, -1, Server.MALFORMED_ANSWER_TEXT)]
    [InlineData(FakeBackend.Mode.NeitherMessageNorResponse, false, 200, Server.MALFORMED_ANSWER_TEXT)]
    public void Answers_reach_the_callbacks_as_the_status_table_says(FakeBackend.Mode mode, bool success, int code, string status)
    {
        var server = Registered();
        Fake.Script(mode, 1, "things");
        var o = new Outcome();
        Queue(server, o);
        Assert.True(m_host.PumpUntil(() => o.Any));
        // Pumps on after the first callback so that a second one, or a resend, would be caught by
        // the counts below.
        m_host.PumpFor(0.1);
        if (success)
        {
            Assert.Single(o.Finished);
            Assert.Empty(o.Errors);
        }
        else
        {
            Assert.Empty(o.Finished);
            var error = Assert.Single(o.Errors);
            // Converted because the value is held as an object, and unboxing it directly would
            // demand its exact number type.
            Assert.Equal(code, Convert.ToInt32(error["code"]));
            Assert.Equal(status, error.GetValueOrDefault("status") as string);
        }
        Assert.Single(Fake.RequestsTo("things"));
    }

    [Fact]
    public void Status_202_pauses_30_seconds_then_sends_again()
    {
        var server = Registered();
        Fake.Script(FakeBackend.Mode.Status202, 1, "things");
        var o = new Outcome();
        Queue(server, o);
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("things").Count == 1));
        m_host.PumpFor(0.2);
        Assert.False(o.Any);
        // 25 s falls short of the 30 s pause, so there is still one send. The following PumpUntil
        // carries the loop over the remainder, and the second send brings the single callback.
        m_host.Loop.StepSeconds(25);
        Assert.Single(Fake.RequestsTo("things"));
        Assert.True(m_host.PumpUntil(() => o.Any));
        Assert.Equal(2, Fake.RequestsTo("things").Count);
        Assert.Single(o.Finished);
    }

    [Fact]
    public void Status_421_before_registration_steps_to_the_test_environment_for_good()
    {
        var server = m_host.Start();
        Fake.Script(FakeBackend.Mode.Status421, 1, "users");
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        var sends = Fake.RequestsTo("users");
        // One CreateUser call gives two sends: the 421 from live moves the client to the test
        // environment, where the same registration is repeated.
        Assert.Equal(new[] { "live", "test" }, sends.Select(r => r.Env));
        // The step is written to the preferences, which is why the restarted client below begins
        // in UAT with the test address.
        Assert.Equal(2, Engine.Storage.PreferenceStore.Current.GetInt(Server.ENVIRONMENT_KEY, 0));
        Assert.False(server.IsCurrentEnvironmentLive());

        var again = m_host.Restart();
        Assert.Equal(Server.ServerEnviromentID.UAT, again.CurrentEnvironment);
        Assert.StartsWith(Fake.TestUrl, again.BaseURI);
    }

    [Fact]
    public void Status_421_after_registration_pauses_30_seconds_then_answers_the_callers()
    {
        var server = Registered();
        Fake.Script(FakeBackend.Mode.Status421, 1, "things");
        var first = new Outcome();
        var joined = new Outcome();
        Queue(server, first, "things");
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("things").Count == 1));
        // Has the same key as the waiting request, so it joins it. The fake sees the first send
        // and its repeat, two in all, and both callers receive the same answer object.
        Queue(server, joined, "things");
        m_host.PumpFor(0.1);
        // Once a player exists, a 421 must not switch the environment; it just holds the queue
        // back.
        Assert.True(server.IsCurrentEnvironmentLive());
        Assert.False(first.Any);
        // 31 s goes just past the 30 s pause, after which the request is sent again to live.
        m_host.Loop.StepSeconds(31);
        Assert.True(m_host.PumpUntil(() => first.Any && joined.Any));
        Assert.Equal(new[] { "live", "live" }, Fake.RequestsTo("things").Select(r => r.Env));
        Assert.Single(first.Finished);
        Assert.Same(first.Finished[0], joined.Finished[0]);
    }

    [Theory]
    [InlineData(FakeBackend.Mode.Status426)]
    [InlineData(FakeBackend.Mode.Status423)]
    [InlineData(FakeBackend.Mode.Status503)]
    [InlineData(FakeBackend.Mode.Status428)]
    public void A_permanent_stop_outlives_an_earlier_30_second_pause(FakeBackend.Mode stop)
    {
        var server = Registered();
        // The 202 sets up the timed pause that the later stop has to outlive.
        Fake.Script(FakeBackend.Mode.Status202, 1, "first");
        var a = new Outcome();
        Queue(server, a, "first");
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("first").Count == 1));
        m_host.PumpFor(0.1);
        // While paused, an answer to a request already in flight still brings the stop.
        server.UnPauseQueue();
        // UnPauseQueue does not cut a running 30 s pause short.
        Assert.True(server.IsQueuePaused);
        // Lets the timed pause run out, so that the queue is open again and the request named
        // second can fetch the stop.
        m_host.Loop.StepSeconds(31);
        Fake.Script(stop, 1, "second");
        var b = new Outcome();
        Queue(server, b, "second");
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("second").Count == 1));
        m_host.PumpFor(0.2);
        Assert.True(server.IsQueuePaused);
        // Counts requests to every endpoint, so a resend of an earlier request would break the
        // check as well as a send of the third.
        int before = Fake.Count;
        var c = new Outcome();
        Queue(server, c, "third");
        // 40 s is longer than the 30 s pause: a stop that was merely another pause would have
        // ended by now and let the third request out.
        m_host.Loop.StepSeconds(40);
        m_host.PumpFor(0.3);
        Assert.Equal(before, Fake.Count);
        Assert.True(server.IsQueuePaused);
    }

    [Fact]
    public void Freezing_stops_later_requests_and_serves_held_answers_of_any_age()
    {
        var server = Registered();
        // Its answer stays held by the queue and is the one served during the freeze below.
        var held = new Outcome();
        Queue(server, held, "held");
        Assert.True(m_host.PumpUntil(() => held.Any));

        // From here the fake's answers carry the freeze flag, so the freezer request's own answer
        // is what freezes the client.
        Fake.FreezeRequests = true;
        var freezer = new Outcome();
        Queue(server, freezer, "freezer");
        Assert.True(m_host.PumpUntil(() => server.GetRequestsFrozen()));
        m_host.PumpFor(0.1);
        Assert.False(freezer.Any); // frozen: the answer's callbacks do not run

        int before = Fake.Count;
        var later = new Outcome();
        Queue(server, later, "later");
        var again = new Outcome();
        // Queued with cache time 0, which outside a freeze would make the held answer stale and
        // bring a new send.
        Queue(server, again, "held");
        m_host.PumpFor(1.5);
        Assert.Equal(before, Fake.Count);
        Assert.False(later.Any);
        Assert.Single(again.Finished); // the held answer counts as fresh

        // A request that ignores freezing goes out; its answer without the flag unfreezes.
        Fake.FreezeRequests = false;
        var exempt = new Outcome();
        server.QueueRequest(new Request { endpoint = "exempt", ignoreFrozenRequestsFlag = true }, "g", e => exempt.Errors.Add(e), h => exempt.Finished.Add(h), null, 0, -1);
        Assert.True(m_host.PumpUntil(() => exempt.Any));
        Assert.False(server.GetRequestsFrozen());
    }

    [Fact]
    public void Callers_of_one_key_share_one_send_and_a_held_answer_is_served_by_age()
    {
        var server = Registered();
        var first = new Outcome();
        var second = new Outcome();
        var k1 = Queue(server, first, "shared");
        // Queued before the loop has run, so the first request has not been answered yet and the
        // second joins it.
        var k2 = Queue(server, second, "shared");
        Assert.Equal(k1, k2);
        Assert.True(m_host.PumpUntil(() => first.Any && second.Any));
        Assert.Single(Fake.RequestsTo("shared"));
        Assert.Same(first.Finished[0], second.Finished[0]);

        // Fresh enough: answered inside QueueRequest, nothing sent.
        var fresh = new Outcome();
        // 600,000 ms is ten minutes, far more than the age of the answer just received.
        var k3 = Queue(server, fresh, "shared", cacheTimeout: 600_000);
        Assert.Equal(k1, k3);
        // The loop has not run since the call, so the callback must have come from inside
        // QueueRequest.
        Assert.Single(fresh.Finished);
        m_host.PumpFor(0.6);
        Assert.Single(Fake.RequestsTo("shared"));

        // Stale: the held answer to the cache callback at once, then the network.
        var stale = new Outcome();
        Queue(server, stale, "shared", cacheTimeout: 0);
        // Also checked before the loop runs: the stale answer arrives at once through the cache
        // callback, while Finished waits for the network.
        Assert.Single(stale.Cached);
        Assert.Empty(stale.Finished);
        Assert.True(m_host.PumpUntil(() => stale.Any));
        Assert.Equal(2, Fake.RequestsTo("shared").Count);
    }

    [Fact]
    public void A_held_answer_stamped_ahead_of_the_device_clock_is_not_fresh_for_a_time_out_of_zero()
    {
        var server = Registered();
        // The fake stamps its answers 600,000 ms, or ten minutes, ahead of the device clock.
        Fake.ClockSkewMs = 600_000;
        var first = new Outcome();
        server.QueueRequest(new Request { method = "GET", endpoint = "ahead", cacheToDisk = true }, "g",
            e => first.Errors.Add(e), h => first.Finished.Add(h), null, 0, -1);
        Assert.True(m_host.PumpUntil(() => first.Any));
        // Quitting writes the cache, and cacheToDisk puts this answer in it, so the restarted
        // client holds it too.
        server.DoOnApplicationQuit();

        // A new process has not yet learned the backend's offset: the held answer looks ten minutes old in the future.
        var restarted = m_host.Restart();
        var again = new Outcome();
        restarted.QueueRequest(new Request { method = "GET", endpoint = "ahead", cacheToDisk = true }, "g",
            e => again.Errors.Add(e), h => again.Finished.Add(h), h => again.Cached.Add(h), 0, -1);
        // Measured against the device clock the answer's age is about -600,000 ms. A plain test
        // for age at or below 0 would call it fresh; it must go to the cache callback and be
        // followed by a new send.
        Assert.Single(again.Cached);
        Assert.Empty(again.Finished);
        Assert.True(m_host.PumpUntil(() => again.Finished.Count == 1));
        Assert.Equal(2, Fake.RequestsTo("ahead").Count);
    }

    [Fact]
    public void A_request_before_the_player_exists_is_dropped_without_a_callback()
    {
        var server = m_host.Start();
        var o = new Outcome();
        var key = Queue(server, o, "early");
        // The caller gets a key even though the request is dropped, so a key is no proof that an
        // answer will come.
        Assert.False(string.IsNullOrEmpty(key));
        m_host.PumpFor(1);
        Assert.False(o.Any);
        Assert.Empty(Fake.RequestsTo("early"));
    }

    [Fact]
    public void No_answer_within_the_response_timeout_reaches_the_error_callbacks_once_and_later_callers_are_answered()
    {
        var server = Registered();
        Fake.Script(FakeBackend.Mode.NoAnswer, 1, "slow");
        // Taken before the request is queued, so returning to this number later shows that its
        // connection was closed.
        int open = Engine.Net.WebRequest.OpenCount;
        var first = new Outcome();
        var joined = new Outcome();
        // Both callers set the same 2 s limit and share one send, so each must hear the time-out
        // once.
        Queue(server, first, "slow", responseTimeout: 2);
        Queue(server, joined, "slow", responseTimeout: 2);
        Assert.True(m_host.PumpUntil(() => first.Any && joined.Any));
        var error = Assert.Single(first.Errors);
        Assert.Equal(Server.REQUEST_TIMEOUT, Convert.ToInt32(error["code"]));
        Assert.Equal("Max specified timeout reached", error["status"]);
        Assert.Single(joined.Errors);
        Assert.True(m_host.PumpUntil(() => Engine.Net.WebRequest.OpenCount == open)); // the send was cancelled with it

        Fake.ReleaseHeld(); // the late answer is not handled twice
        m_host.PumpFor(0.3);
        Assert.Single(first.Errors);
        Assert.Empty(first.Finished);

        var later = new Outcome();
        // The scripted silence covered one send, so this one gets an ordinary answer; the earlier
        // time-out must not leave the key blocked.
        Queue(server, later, "slow");
        Assert.True(m_host.PumpUntil(() => later.Any));
        Assert.Single(later.Finished);
    }

    [Fact]
    public void A_caller_passing_no_timeout_hears_only_the_answer_which_a_send_cut_at_the_stall_limit_brings_with_its_resend()
    {
        var server = Registered();
        Fake.Script(FakeBackend.Mode.NoAnswer, 1, "slow");
        var o = new Outcome();
        Queue(server, o, "slow", responseTimeout: -1);
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("slow").Count == 1));
        // 29 s is just under the 30 s stall limit, so the first send is still open and nothing has
        // been repeated.
        m_host.Loop.StepSeconds(29);
        Assert.False(o.Any);
        Assert.Single(Fake.RequestsTo("slow"));

        // Cut at 30 s, it goes out again after the back-off and that send is answered.
        m_host.Loop.StepSeconds(2);
        // At about 31 s the send has been cut, but the caller is not told: without a time-out of
        // its own it hears nothing until the resend is answered.
        Assert.False(o.Any);
        Assert.True(m_host.PumpUntil(() => o.Any));
        Assert.Single(o.Finished);
        Assert.Empty(o.Errors);
        Assert.Equal(2, Fake.RequestsTo("slow").Count);

        Fake.ReleaseHeld(); // the cut send's answer can reach nothing
        m_host.PumpFor(0.3);
        Assert.Single(o.Finished);
        Assert.Empty(o.Errors);
    }

    [Fact]
    public void The_facade_queues_with_no_cache_callback_no_cache_time_and_no_time_out_when_the_caller_gives_none()
    {
        var server = Registered();
        var o = new Outcome();
        // Leaves out the optional arguments, so this checks the facade's defaults rather than
        // values chosen here.
        var key = TLCore.Zozidovi.Server.AddRequest(new Request { method = "GET", endpoint = "things" }, "g", e => o.Errors.Add(e), h => o.Finished.Add(h));
        Assert.False(string.IsNullOrEmpty(key));
        Assert.True(m_host.PumpUntil(() => o.Any));
        Assert.Single(o.Finished);

        // A cache time of 0: the held answer is not fresh, so the same request goes out again.
        TLCore.Zozidovi.Server.AddRequest(new Request { method = "GET", endpoint = "things" }, "g", e => o.Errors.Add(e), h => o.Finished.Add(h));
        Assert.True(m_host.PumpUntil(() => o.Finished.Count == 2));
        Assert.Equal(2, Fake.RequestsTo("things").Count);

        // No response time-out given: the caller gets no -100, only the backend's answer once it comes.
        Fake.Script(FakeBackend.Mode.NoAnswer, 1, "slow");
        TLCore.Zozidovi.Server.AddRequest(new Request { method = "GET", endpoint = "slow" }, "g", e => o.Errors.Add(e), h => o.Finished.Add(h));
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("slow").Count == 1));
        // Past the 30 s stall limit, so a default that turned the cut into an error would show in
        // Errors.
        m_host.Loop.StepSeconds(31);
        Assert.Empty(o.Errors);
        Fake.ReleaseHeld();
        Assert.True(m_host.PumpUntil(() => o.Finished.Count == 3));
        Assert.Empty(o.Errors);
    }

    /// <summary>
    /// Pairs each of the two flags with staying and with quitting, four cases in all. The flag
    /// travels as its name, and the test switches on the matching property alone.
    /// </summary>
    public static TheoryData<string, bool> KeptForResend => new()
    {
        { nameof(Request.retryRequestFromDisk), false },
        { nameof(Request.retryRequestFromDisk), true },
        { nameof(Request.saveRequestOnExit), false },
        { nameof(Request.saveRequestOnExit), true },
    };

    [Theory]
    [MemberData(nameof(KeptForResend))]
    public void A_request_kept_for_a_resend_that_stalls_goes_out_again_now_or_at_the_next_start_and_is_answered_once(string flag, bool quitsFirst)
    {
        var server = Registered();
        // When the player stays, one silent send is enough and the resend is answered. When the
        // player quits, the resend must stall as well, so two are scripted and the third send,
        // after the restart, is answered.
        Fake.Script(FakeBackend.Mode.NoAnswer, quitsFirst ? 2 : 1, "gdpr");
        var o = new Outcome();
        var request = new Request
        {
            method = "PUT", endpoint = "gdpr", action = "consent",
            retryRequestFromDisk = flag == nameof(Request.retryRequestFromDisk),
            saveRequestOnExit = flag == nameof(Request.saveRequestOnExit),
        };
        // The argument shows further down that the request's content, and not just its address,
        // survives the trip through the cache file.
        request.requestData.args["consent_list"] = new List<object> { "privacy-v3" };
        server.QueueRequest(request, "", e => o.Errors.Add(e), h => o.Finished.Add(h), null, 0, -1);
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("gdpr").Count == 1));

        m_host.Loop.StepSeconds(31);
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("gdpr").Count == 2)); // cut at the stall limit, sent again
        Assert.Empty(o.Errors);

        var live = server;
        if (quitsFirst)
        {
            // The resend stalls too and the player leaves: the cache file carries it to the next start.
            server.DoOnApplicationQuit();
            live = m_host.Restart();
            // Nobody queues the request again after the restart; the third send comes from the
            // cache file alone.
            Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("gdpr").Count == 3));
            Assert.Equal("privacy-v3", (string)Fake.RequestsTo("gdpr")[2].Args!["consent_list"]![0]);
        }
        // Waits on the queue's status because after a restart there is no callback to wait for:
        // the delegates belonged to the earlier client.
        Assert.True(m_host.PumpUntil(() => live.RequestQueue.Values.All(i => i.status == QueueStatus.FINISHED)));
        if (!quitsFirst) Assert.Single(o.Finished);

        Fake.ReleaseHeld(); // the stalled sends answer late, to nobody
        m_host.PumpFor(0.3);
        Assert.Empty(o.Errors);
        // Zero after quitting, since the answer went to the restarted client, and one otherwise; a
        // late answer from a stalled send must not add to it.
        Assert.Equal(quitsFirst ? 0 : 1, o.Finished.Count);

        // Answered now: nothing is kept for another start.
        live.WriteOutCache(false);
        int sent = Fake.RequestsTo("gdpr").Count;
        m_host.Restart();
        m_host.PumpFor(1);
        Assert.Equal(sent, Fake.RequestsTo("gdpr").Count);
    }

    [Fact]
    public void An_answer_that_arrives_while_the_queue_is_paused_is_taken_and_not_sent_again()
    {
        var server = m_host.Start();
        Fake.Script(FakeBackend.Mode.Late, 1, "users");
        var o = new Outcome();
        PlayersRequest.CreateUser(server, "en", null, e => o.Errors.Add(e), h => o.Finished.Add(h), null);
        // Waits until the fake holds the request, so the pause falls on one already in flight.
        Assert.True(m_host.PumpUntil(() => Fake.HeldCount("users") == 1));
        server.PauseQueue();
        Fake.ReleaseHeld();
        // The callback must arrive while the queue is still paused: pausing holds back sends, not
        // answers.
        Assert.True(m_host.PumpUntil(() => o.Any));
        m_host.PumpFor(0.3);
        server.UnPauseQueue();
        // Gives an unpaused queue time to repeat the registration, which would create a second
        // player on the backend.
        m_host.PumpFor(1);
        Assert.Single(o.Finished);
        Assert.Single(Fake.RequestsTo("users"));   // one player, no orphan
        Assert.Equal(Fake.CreationKeyOf(server.GetAuthPlayer().authPlayerId), server.GetAuthPlayer().authCreationKey);
    }

    [Theory]
    [InlineData("a/../../bank", true)]
    [InlineData("p1?x=1#y", true)]
    [InlineData("50%2F off", true)]
    [InlineData("..", false)] // a dot segment cannot be escaped: such a request is not sent
    [InlineData(".", false)]
    public void An_object_id_stays_one_path_segment_of_its_request(string id, bool sent)
    {
        var server = Registered();
        var o = new Outcome();
        server.QueueRequest(new Request { method = "PUT", endpoint = "users", uriObject = id, action = "re set" }, "g",
            e => o.Errors.Add(e), h => o.Finished.Add(h), null, 0, -1);
        // The wait's result is compared with the expectation: up to 10 s where an answer is due,
        // and 1 s where none should come.
        Assert.Equal(sent, m_host.PumpUntil(() => o.Any, sent ? 10 : 1));
        var puts = Fake.Requests.Where(r => r.Method == "PUT").ToList();
        if (!sent)
        {
            Assert.Empty(puts);
            return;
        }
        var segments = Assert.Single(puts).Path.Split('/');
        // The parts are users, the id and the action; a slash left unescaped in the id would add
        // further parts.
        Assert.Equal(3, segments.Length);
        Assert.Equal("users", segments[0]);
        // The percent sign has to be escaped too: 50%2F off travels as 50%252F%20off and decodes
        // back to itself, while a bare %2F would come back as a slash.
        Assert.Equal(id, Uri.UnescapeDataString(segments[1]));
        Assert.Equal("re set", Uri.UnescapeDataString(segments[2]));
        // If the question mark in p1?x=1#y were left as it is, x=1 would appear here as a
        // parameter.
        Assert.All(puts[0].RawQuery.Split('&'), p => Assert.StartsWith("auth_player_id=", p));
    }

    [Fact]
    public void Repeats_of_an_unanswered_request_back_off_up_to_a_minute()
    {
        var server = Registered();
        // 100 dropped answers are more than the 12 sends at which the loop stops, so none of them
        // succeeds.
        Fake.Script(FakeBackend.Mode.Drop, 100, "dropped");
        var o = new Outcome();
        Queue(server, o, "dropped");
        var sendTimes = new List<double>();
        int seen = 0;
        // Run ten minutes of game time with the network failing; note when each send leaves.
        for (int frame = 0; frame < 60 * 600 && sendTimes.Count < 12; frame++)
        {
            m_host.Loop.Step();
            // The loop runs much faster than real time, so a short sleep every 30 frames gives the
            // network threads a chance to work.
            if (frame % 30 == 0) Thread.Sleep(2);
            int now = Fake.RequestsTo("dropped").Count;
            if (now > seen)
            {
                seen = now;
                // Recorded on the game clock, because the back-off is measured in game time.
                sendTimes.Add(m_host.Clock.Now);
            }
            // Let each dropped answer arrive before game time moves on.
            if (m_host.Server.RequestQueue.Values.Any(i => i.status == QueueStatus.IN_PROGRESS))
                m_host.PumpUntil(() => !m_host.Server.RequestQueue.Values.Any(i => i.status == QueueStatus.IN_PROGRESS), 2);
        }
        Assert.False(o.Any, o.Errors.Count > 0 ? string.Join(",", o.Errors[0].Select(kv => kv.Key + "=" + kv.Value)) : "finished");
        // Differences between neighbouring sends: 12 sends give 11 gaps, and at least 8 are
        // required so that the growth can be judged.
        var gaps = sendTimes.Zip(sendTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 8, "sends: " + sendTimes.Count);
        // Each gap may fall short of the one before by at most 0.6 s, which allows for sends
        // leaving on frame steps while still demanding a back-off that does not shrink.
        for (int i = 1; i < gaps.Count; i++) Assert.True(gaps[i] >= gaps[i - 1] - 0.6, string.Join(", ", gaps));
        Assert.True(gaps[^1] >= 30, string.Join(", ", gaps));
        Assert.All(gaps, g => Assert.True(g <= 61, string.Join(", ", gaps)));
    }

    [Fact]
    public void The_server_clock_follows_the_answers_time()
    {
        var server = Registered();
        // Set after registration, so the client learns the 100 s offset from the answer to the
        // clock request.
        Fake.ClockSkewMs = 100_000;
        var o = new Outcome();
        Queue(server, o, "clock");
        Assert.True(m_host.PumpUntil(() => o.Any));
        long offset = server.GetServerAdjustedEpochTimeMills() - TLCore.Utils.TimeUtils.GetEpochTimeMills();
        // Expects 100,000 ms, with 2,000 below and 1,000 above allowed for the time that passes
        // between the stamp and the reading.
        Assert.InRange(offset, 98_000, 101_000);
        var next = new Outcome();
        Queue(server, next, "clock2");
        Assert.True(m_host.PumpUntil(() => next.Any));
        var sent = Fake.RequestsTo("clock2")[0];
        // The learned offset goes out with the next request as utc_offset, in milliseconds.
        Assert.InRange(long.Parse(sent.Query["utc_offset"]), 98_000, 101_000);
    }

    [Fact]
    public void Without_a_configured_host_requests_stay_queued_and_nothing_is_sent()
    {
        // Replaced before Start, so that the client comes up without a host for either
        // environment.
        BackendConfig.Current = BackendConfig.Of("", "", "g");
        var server = m_host.Start();
        bool any = false;
        PlayersRequest.CreateUser(server, "en", null, _ => any = true, _ => any = true, null);
        // Two minutes is longer than the 30 s pause and the one-minute back-off, so a send that
        // was merely delayed would have left by now.
        m_host.Loop.StepSeconds(120);
        m_host.PumpFor(0.3);
        Assert.False(any);
        Assert.Equal(0, Fake.Count);
        Assert.Single(server.RequestQueue);
        // The registration has neither failed nor been dropped: it keeps its first status, and no
        // callback has run.
        Assert.Equal(QueueStatus.NEW_REQUEST, server.RequestQueue.Values.Single().status);
    }
}
