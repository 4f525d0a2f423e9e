/*
 * Covers the ground between the operating system and the engine: focus, pause and quit calls,
 * launch options, the choice of renderer settings, and whether an X display has a server behind
 * it. The focus tests drive a FocusRelay by hand, step the loop on a ManualClock and read what a
 * Recorder component has noted. The option and renderer tests are tables of input and answer. The
 * display tests open real Unix sockets or write a copy of the kernel's socket table, and clean up
 * after themselves.
 */
using Engine;
using Engine.Rendering.Drawing;
using Engine.Window;

namespace Platform.Tests.Rendering;

public class WindowHostTests
{
    /// <summary>
    /// Notes focus, pause and quit in one shared list, so a test can check the order between
    /// different kinds of call and not just that each arrived. Updates and taps are counted apart,
    /// which keeps frames out of that list.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public int Updates;
        public int Taps;
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
        protected internal override void OnUpdate()
        {
            Updates++;
            // A press is seen only if it is reported as new during an update, so a press whose
            // frame brings no update leaves the count alone.
            if (global::Engine.Input.Pointer.GetButtonDown(0)) Taps++;
        }
    }

    [Fact]
    public void While_the_window_is_left_no_game_time_passes_and_the_return_resumes_where_it_stood()
    {
        var clock = new ManualClock();
        var loop = new EngineLoop(clock);
        var rec = new SceneObject("r").AddComponent<Recorder>();
        bool waited = false;
        rec.StartRoutine(Wait());
        IEnumerator<object> Wait()
        {
            yield return new WaitSeconds(1f);
            waited = true;
        }
        var relay = new FocusRelay(loop);
        // At 60 frames a second ten frames are about 0.17 s, so the one-second wait is still
        // pending when the window is left.
        loop.Step(10);
        double gameTime = loop.Time.Now, realTime = loop.Time.UnscaledNow;
        int updates = rec.Updates;

        // The frames stepped while away would far outlast the wait if they counted: 600 at 60 a
        // second are 10 s against the 1 s asked for.
        relay.Sample(false);
        loop.Step(600);                          // ten minutes of frames away at 60 a second
        // One comparison covers scaled time, unscaled time, the update count and the waiting
        // routine; a single one moving while away fails it.
        Assert.Equal((gameTime, realTime, updates, false), (loop.Time.Now, loop.Time.UnscaledNow, rec.Updates, waited));
        Assert.True(loop.InBackground);

        relay.Sample(true);
        loop.Step();
        Assert.Equal(updates + 1, rec.Updates);
        Assert.InRange(loop.Time.Now - gameTime, 0.0, 0.1);  // the first frame back is one frame long
        // With the 10 frames before and the one after the return, this makes 71, or about 1.18 s
        // of game time, enough to end the wait. The time away is not needed for it.
        loop.Step(60);
        Assert.True(waited);
    }

    [Fact]
    public void Closing_the_window_leaves_the_foreground_before_the_quit_fan_out()
    {
        var loop = new EngineLoop(new ManualClock());
        var rec = new SceneObject("r").AddComponent<Recorder>();
        new FocusRelay(loop).Close();
        // Close on a relay that still has focus sends the same two calls as losing focus, and quit
        // comes last, so a component hears of the pause before it hears of the end.
        Assert.Equal(["focus False", "pause True", "quit"], rec.Calls);
        Assert.True(loop.QuitRequested);
    }

    [Theory]
    [InlineData(false, new[] { "focus True" })]   // a phone tells the app once its first scene runs
    [InlineData(true, new string[0])]             // started in the background: the return tells it
    public void The_first_scene_hears_that_the_app_has_focus_once(bool startUnfocused, string[] expected)
    {
        var loop = new EngineLoop(new ManualClock());
        var relay = new FocusRelay(loop);
        Recorder rec = null;
        // The builder runs again at each load and puts a new recorder in rec, so rec stands for
        // the scene loaded last.
        loop.Scenes.Register("First", _ => rec = new SceneObject("r").AddComponent<Recorder>());
        loop.Scenes.Load("First");
        if (startUnfocused)
        {
            relay.Sample(false);
            // Load has already built the scene, without a step, so rec is set here. Its calls for
            // losing focus are dropped, leaving just what the later frames send.
            rec.Calls.Clear();
        }
        loop.Step(3);
        // Kept before the second load replaces rec: the first recorder must hold the launch call,
        // if one is due, and the second must hold nothing.
        var first = rec;
        loop.Scenes.Load("First");               // a later load is not a launch
        loop.Step(3);
        Assert.Equal(expected, first.Calls);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void A_click_while_away_is_not_a_tap_on_the_return()
    {
        var loop = new EngineLoop(new ManualClock());
        var host = new global::Engine.Input.HostPointerSource();
        loop.Input.Source = host;
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var relay = new FocusRelay(loop);
        relay.Sample(false);
        // Press and release both happen while away. Frames are then stepped before and after the
        // return, so a press that was held back and delivered late would show up as a tap.
        host.SetButton(0, true);
        host.SetButton(0, false);
        loop.Step(3);
        relay.Sample(true);
        loop.Step(3);
        Assert.Equal(0, rec.Taps);
    }

    [Fact]
    public void Window_focus_reaches_components_as_a_phone_sends_it()
    {
        var loop = new EngineLoop(new ManualClock());
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var relay = new FocusRelay(loop);

        relay.Sample(true);            // already focused: nothing
        relay.Sample(false);
        relay.Sample(false);           // unchanged: nothing
        relay.Sample(true);

        // Leaving sends focus first and then pause; returning undoes them in reverse, pause first
        // and then focus. The two repeated samples add nothing, so four samples give four calls
        // from two changes.
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], rec.Calls);
        Assert.True(loop.HasFocus);
        Assert.False(loop.IsPaused);
    }

    /// <summary>
    /// Spaces round the frame count are allowed, and a count that is zero or unreadable becomes 0.
    /// The screenshot name must end in .png in either case, otherwise the path is null; an accepted
    /// relative name is turned into a full path.
    /// </summary>
    [Theory]
    [InlineData("30", "shot.png", 30, true)]
    [InlineData(" 5 ", "out/a.PNG", 5, true)]
    [InlineData("0", "shot.jpg", 0, false)]      // not a positive count; not a PNG name
    [InlineData("ten", "", 0, false)]
    [InlineData(null, null, 0, false)]
    public void Exit_and_screenshot_knobs(string frames, string shot, int exitAfter, bool writesShot)
    {
        var o = WindowOptions.Parse(frames, shot);
        Assert.Equal(exitAfter, o.ExitAfterFrames);
        Assert.Equal(writesShot, o.ScreenshotPath != null);
        if (writesShot) Assert.True(Path.IsPathRooted(o.ScreenshotPath));
        // The title, size and resizable flag do not depend on the two knobs, so they are the same
        // for malformed input too.
        Assert.Equal(("Hoplark", 540, 960, true), (o.Title, o.Width, o.Height, o.Resizable));
    }

    // Read by hand, the frame count must answer as the invariant culture's integer parser did.
    [Theory]
    [InlineData("30")]
    [InlineData("+7")]
    [InlineData("-3")]
    [InlineData("-0")]
    [InlineData("007")]
    [InlineData("2147483647")]
    [InlineData("2147483648")]
    [InlineData("-2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    [InlineData("")]
    [InlineData("+")]
    [InlineData("-")]
    [InlineData("+-1")]
    [InlineData("1 2")]
    [InlineData("12a")]
    [InlineData("1e3")]
    [InlineData("1.0")]
    [InlineData("1,000")]
    [InlineData("\u0661\u0662")]   // Arabic-Indic digits
    [InlineData("\uFF11")]          // a full-width one
    public void The_frame_count_is_read_as_the_culture_s_parser_reads_it(string text)
    {
        text = System.Text.RegularExpressions.Regex.Unescape(text);
        // TryParse leaves 0 in parsed when it fails, so the reader must give 0 as well as false.
        // For example, 2147483648 is one past int.MaxValue and expects (false, 0), while
        // -2147483648 is exactly int.MinValue and expects true.
        bool expected = int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int parsed);
        Assert.Equal((expected, parsed), (WindowOptions.TryReadWholeNumber(text, out int read), read));
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, and both a missing and an unknown text give Auto,
    /// not an error.
    /// </summary>
    [Theory]
    [InlineData(null, AntialiasMode.Auto)]
    [InlineData(" OFF ", AntialiasMode.Off)]
    [InlineData("on", AntialiasMode.On)]
    [InlineData("4x", AntialiasMode.Auto)]     // not a mode: left to the renderer
    public void Antialias_knob(string text, AntialiasMode mode) => Assert.Equal(mode, WindowOptions.ParseAntialias(text));

    /// <summary>
    /// A missing name counts as a GPU, so a driver that reports nothing is not treated as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_gpus_by_name(string name, bool software) => Assert.Equal(software, GlRenderer.IsSoftware(name));

    /// <summary>
    /// The answer is the text to set, or null to leave things as they are. A blank current value
    /// counts as unset. With 15 cores and a cap of 8 the answer is "8"; with 8 cores the cap
    /// changes nothing, so it is null.
    /// </summary>
    [Theory]
    [InlineData(null, 15, 8, "8")]
    [InlineData(" ", 32, 8, "8")]
    [InlineData("3", 15, 8, null)]    // the player's own count stays
    [InlineData(null, 8, 8, null)]    // one a core is no more than the cap
    [InlineData(null, 4, 8, null)]
    [InlineData(null, 15, 0, null)]   // no cap asked for
    public void The_software_renderer_gets_at_most_the_capped_threads(string current, int cores, int cap, string set) =>
        Assert.Equal(set, GlRenderer.SoftwareThreadsToSet(current, cores, cap));

    /// <summary>
    /// A local name is nothing or "unix" before the colon, then plain digits, then an optional
    /// screen part that is dropped: ":12.1" gives 12. Signs, spaces and numbers past int.MaxValue
    /// are refused, while leading zeros are accepted.
    /// </summary>
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":12.1", 12)]
    [InlineData("unix:3", 3)]
    [InlineData("host:0", null)]      // remote: not judged here
    [InlineData("localhost:10.0", null)]
    [InlineData(":x", null)]
    [InlineData(":-1", null)]
    [InlineData(":+1", null)]
    [InlineData(": 1", null)]
    [InlineData(":", null)]
    [InlineData(":.0", null)]
    [InlineData(":007", 7)]
    [InlineData(":2147483647", int.MaxValue)]
    [InlineData(":2147483648", null)]
    [InlineData("xunix:1", null)]
    [InlineData("", null)]
    public void Local_display_numbers_are_read_from_the_display_name(string display, int? number) =>
        Assert.Equal(number, XServerSocket.TryLocalNumber(display, out int n) ? n : null);

    [Fact]
    public void A_display_counts_while_a_server_listens_and_not_once_its_socket_is_left_behind()
    {
        // Elsewhere the test passes without checking anything, since it needs Linux and the folder
        // where X servers keep their sockets.
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/tmp/.X11-unix")) return;
        // The process id spreads parallel runs over 32000 to 32699, far above usual display
        // numbers. The abstract socket test starts at 33000, so the two cannot pick the same
        // number.
        int number = 32000 + Environment.ProcessId % 700;
        var path = $"/tmp/.X11-unix/X{number}";
        try
        {
            using (var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
            {
                // Bound beside and moved in place: the runtime takes away the file it bound when the socket closes.
                server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path + ".new"));
                File.Move(path + ".new", path);
                server.Listen(4);
                Assert.True(XServerSocket.Listens($":{number}"));
            }
            // The socket has closed but its moved file remains, so finding the file is not enough:
            // Listens must tell that nobody answers behind it.
            Assert.True(File.Exists(path));
            Assert.False(XServerSocket.Listens($":{number}"));
            File.Delete(path);
            Assert.False(XServerSocket.Listens($":{number}.0"));
            // A display on another host cannot be judged from here, so it is reported as listening
            // and left to the real connection to decide.
            Assert.True(XServerSocket.Listens($"elsewhere:{number}"));
        }
        finally
        {
            // Deleting a file that is already gone does not throw, so this is harmless after the
            // delete in the test body and still cleans up when an assertion fails earlier.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_listening_abstract_socket_counts_without_a_connection_being_made_to_it()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/net/unix")) return;
        int number = 33000 + Environment.ProcessId % 700;
        var name = $"/tmp/.X11-unix/X{number}";
        using (var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
        {
            // A leading zero character puts the name in Linux's abstract namespace, where no file
            // is made. The kernel's table shows that character as @, which is why the lookups
            // below use "@" + name.
            server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + name));
            // Bound and not listening: no server takes connections there yet.
            Assert.False(XServerSocket.ListedAsListening("@" + name));
            Assert.False(XServerSocket.Listens($":{number}"));
            server.Listen(4);
            Assert.True(XServerSocket.ListedAsListening("@" + name));
            Assert.True(XServerSocket.Listens($":{number}.0"));
            // A connection that hangs up unannounced makes an X server hold back the next one.
            Assert.False(server.Poll(0, System.Net.Sockets.SelectMode.SelectRead));
        }
        // An abstract name goes away with its socket, so unlike the file case nothing is left
        // behind to be mistaken for a server.
        Assert.False(XServerSocket.ListedAsListening("@" + name));
        Assert.False(XServerSocket.Listens($":{number}"));
    }

    /// <summary>
    /// Stands before the rows in each case, so the reader has to get past the heading as it does in
    /// the real table.
    /// </summary>
    const string TableHead = "Num       RefCount Protocol Flags    Type St Inode Path\n";

    /// <summary>
    /// A row counts when its flags are 00010000, its type 0001, its state 01 and its path exactly
    /// the name asked for; a single matching row among others is enough. Each case runs twice, the
    /// second time behind 600 filler rows of 61 bytes, 36,600 bytes in all, so that a row split
    /// between two reads or lying beyond the first is still found.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 9114363 @/tmp/.X11-unix/X7\n", true)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 9114363 @/tmp/.X11-unix/X7", true)]      // the table's last line
    [InlineData("0000000000000000: 00000003 00000000 00000000 0001 03 9109737 @/tmp/.X11-unix/X7\n", false)]  // a connection the server took
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 9114363 @/tmp/.X11-unix/X70\n", false)] // another display
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 9114363 @/tmp/.X11-unix/X\n", false)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 9114363 /tmp/.X11-unix/X7\n", false)]   // a file's socket
    [InlineData("0000000000000000: 00000002 00000000 00000000 0002 01 9114363 @/tmp/.X11-unix/X7\n", false)]  // a datagram socket
    [InlineData("0000000000000000: 00000003 00000000 00000000 0001 03 9109737 @/tmp/.X11-unix/X7\n"
        + "0000000000000000: 00000002 00000000 00010000 0001 01 9114363 @/tmp/.X11-unix/X7\n", true)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 9114363 @/tmp/.X11-unix/X70\n"
        + "0000000000000000: 00000002 00000000 00010000 0001 01 9114364 @/tmp/.X11-unix/X7\n", true)]
    [InlineData("00010000 0001 01 @/tmp/.X11-unix/X7\n", false)]                                                // cut short
    [InlineData("", false)]
    public void The_kernel_s_socket_table_is_read_for_a_stream_socket_listening_on_the_name(string lines, bool listed)
    {
        // Behind a desktop's worth of other sockets, past the first read's buffer.
        foreach (var filler in new[] { "", string.Concat(Enumerable.Repeat("0000000000000000: 00000003 00000000 00000000 0001 03 9109736\n", 600)) })
            Assert.Equal(listed, ListedIn(TableHead + filler + lines));
    }

    /// <summary>
    /// Puts the text in a file of its own and asks for display 7 in it. The fresh Guid keeps cases
    /// that run at the same time from reading each other's table.
    /// </summary>
    static bool ListedIn(string text)
    {
        var table = Path.Combine(Path.GetTempPath(), $"unix-table-{Guid.NewGuid():N}");
        File.WriteAllText(table, text);
        try
        {
            return XServerSocket.ListedAsListening("@/tmp/.X11-unix/X7", table);
        }
        finally
        {
            File.Delete(table);
            // Runs after each case, so a table that cannot be opened is also shown to answer false
            // instead of throwing.
            Assert.False(XServerSocket.ListedAsListening("@/tmp/.X11-unix/X7", table));   // gone: nothing listed
        }
    }
}
