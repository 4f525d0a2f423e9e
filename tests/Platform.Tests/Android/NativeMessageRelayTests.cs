/*
 * Tests the relay that carries messages from native code to components on a scene object found by
 * name. Sending only queues, from whichever thread; the next loop step delivers on the main
 * thread, in sending order. The test receivers record the frame and thread of each delivery so
 * that both can be checked.
 */
using Engine;
using Engine.Android;

namespace Platform.Tests.Android;

public sealed class NativeMessageRelayTests
{
    sealed class Receiver : Component, INativeMessageReceiver
    {
        public readonly List<(string Method, string Argument, int Frame, int Thread)> Heard = new();

        public void OnNativeMessage(string method, string argument) =>
            Heard.Add((method, argument, EngineLoop.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
    }

    sealed class Throwing : Component, INativeMessageReceiver
    {
        public void OnNativeMessage(string method, string argument) => throw new InvalidOperationException("bad receiver");
    }

    [Fact]
    public void A_message_reaches_every_receiver_on_the_named_object_on_the_main_thread_next_frame()
    {
        var loop = new EngineLoop(new ManualClock());
        var target = new SceneObject("DeviceSettingsManager");
        var first = target.AddComponent<Receiver>();
        // The throwing receiver sits between the two recording ones, so the second hears the
        // message only if the exception is contained.
        target.AddComponent<Throwing>();
        var second = target.AddComponent<Receiver>();
        var other = new SceneObject("Other").AddComponent<Receiver>();
        // This step is frame 1; the messages sent after it are therefore heard in frame 2.
        loop.Step();
        int mainThread = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => NativeMessageRelay.Send("DeviceSettingsManager", "_OnAdvertisingIDReceived", "id-1~True"));
        worker.Start();
        worker.Join();
        // A null argument is delivered as an empty string, so receivers need not check for null.
        // The worker was joined first, which fixes the order of the two messages.
        NativeMessageRelay.Send("DeviceSettingsManager", "_OnProductLocaleFetched", null);
        Assert.Empty(first.Heard);
        loop.Step();

        foreach (var r in new[] { first, second })
        {
            Assert.Equal(new[] { ("_OnAdvertisingIDReceived", "id-1~True", 2, mainThread), ("_OnProductLocaleFetched", "", 2, mainThread) }, r.Heard);
        }
        Assert.Empty(other.Heard);
    }

    [Fact]
    public void A_message_for_a_missing_or_inactive_object_is_logged_and_dropped()
    {
        var loop = new EngineLoop(new ManualClock());
        var sleeping = new SceneObject("Sleeping");
        var receiver = sleeping.AddComponent<Receiver>();
        // The object still exists under its name but is inactive, which counts the same as a
        // missing one.
        sleeping.SetActive(false);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            NativeMessageRelay.Send("Nobody" + Guid.NewGuid(), "_Message", "secret-token");
            NativeMessageRelay.Send("Sleeping", "_Message", "x");
            loop.Step();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Empty(receiver.Heard);
        lock (lines)
        {
            Assert.Equal(2, lines.Count(l => l.Contains("_Message") && l.Contains("dropped")));
            // The log names the method but must leave out the argument, since messages can carry
            // identifiers or tokens.
            Assert.DoesNotContain(lines, l => l.Contains("secret-token"));
        }
    }
}
