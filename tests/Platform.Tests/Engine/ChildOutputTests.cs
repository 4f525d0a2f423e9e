using Engine;

namespace Platform.Tests.Engine;

public class ChildOutputTests
{
    public static TheoryData<string, string[], string> Runs => new()
    {
        // Output is read whole, as written; a program's errors are not part of it.
        { "sh", ["-c", "printf 'one two\\n'; echo gone >&2; printf 'é'"], "one two\né" },
        { "sh", ["-c", "head -c 100000 /dev/zero | tr '\\0' x"], new string('x', 100_000) },
        // Anything but a clean exit with code 0 gives nothing, whatever was written.
        { "sh", ["-c", "printf partial; exit 3"], null },
        { "sh", ["-c", "printf partial; kill -9 $$"], null },
        { "no-such-program-on-the-path", [], null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_child_s_output_is_what_it_wrote_once_it_has_ended_with_code_0(string program, string[] arguments, string expected)
    {
        Assert.Equal(expected, ChildOutput.Read(program, arguments, 5000));
    }

    [Fact]
    public void A_child_gets_this_process_s_environment_as_the_runtime_holds_it()
    {
        const string name = "CHILD_OUTPUT_TEST_VALUE";
        Environment.SetEnvironmentVariable(name, "set in process");
        try
        {
            Assert.Equal("set in process", ChildOutput.Read("sh", ["-c", "printf %s \"$" + name + "\""], 5000));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Theory]
    // Its output closed, it runs on.
    [InlineData("printf early; exec sleep 30 >&-")]
    // Its output held open, it writes no more and never ends: the read itself must give up.
    [InlineData("printf early; exec sleep 30")]
    public void A_child_that_does_not_end_in_time_gives_nothing_and_is_killed_and_reaped(string script)
    {
        var pidFile = Path.GetTempFileName();
        try
        {
            Assert.Null(ChildOutput.Read("sh", ["-c", "echo $$ > \"$0\"; " + script, pidFile], 50));
            // Gone from the process table: neither running nor left as a zombie.
            Assert.False(Directory.Exists("/proc/" + File.ReadAllText(pidFile).Trim()));
        }
        finally
        {
            File.Delete(pidFile);
        }
    }
}
