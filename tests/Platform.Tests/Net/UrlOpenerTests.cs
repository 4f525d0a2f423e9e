/*
 * Checks which addresses the opener accepts, what it records and how it hands an address to an
 * outside program. Validate returns the normalised address or null, and Open returns whether the
 * address was accepted. RecordOnly and ProgramOverride are static, so each test that changes them
 * restores them in a finally block.
 */
using Engine.Net;

namespace Platform.Tests.Net;

/// <summary>
/// Test classes in one collection do not run in parallel, which keeps other members from seeing the
/// changed static settings.
/// </summary>
[Collection("Global state")]
public sealed class UrlOpenerTests
{
    /// <summary>
    /// A null second value means refused. Accepted addresses come back normalised: a bare host
    /// gains a slash and a space becomes %20. A leading space is refused, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("mailto:someone@example.com?subject=Hi", "mailto:someone@example.com?subject=Hi")]
    [InlineData("https://example.com/a b;$(reboot)", "https://example.com/a%20b;$(reboot)")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("market://details?id=x", null)]
    [InlineData("/relative/path", null)]
    [InlineData("example.com", null)]
    [InlineData("-e https://example.com", null)]
    [InlineData(" https://example.com", null)]
    [InlineData("https://example.com/\nsecond", null)]
    [InlineData("mailto:", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_absolute_http_https_and_mailto_addresses_are_accepted(string url, string opened)
    {
        Assert.Equal(opened, UrlOpener.Validate(url));
    }

    [Fact]
    public void Recording_mode_records_accepted_addresses_and_launches_nothing()
    {
        bool was = UrlOpener.RecordOnly;
        UrlOpener.RecordOnly = true;
        try
        {
            // The record is static too, so entries from earlier tests have to go first.
            UrlOpener.ClearRecord();
            Assert.True(UrlOpener.Open("https://example.com/store"));
            Assert.False(UrlOpener.Open("ftp://example.com/"));
            Assert.Equal(new[] { "https://example.com/store" }, UrlOpener.Opened);
        }
        finally
        {
            UrlOpener.RecordOnly = was;
        }
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_and_no_shell_reads_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("hoplark-open-").FullName;
        var script = Path.Combine(dir, "opener");
        var output = Path.Combine(dir, "args");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        bool was = UrlOpener.RecordOnly;
        // While recording is on nothing is launched, so the script would not run.
        UrlOpener.RecordOnly = false;
        UrlOpener.ProgramOverride = script;
        try
        {
            Assert.True(UrlOpener.Open("https://example.com/x?a=1&b=$(touch pwned);c"));
            // The opener is a separate process, so its output is polled for until both lines are
            // there.
            var bound = System.Diagnostics.Stopwatch.StartNew();
            while (!(File.Exists(output) && File.ReadAllLines(output).Length == 2) && bound.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
            // One argument with "$(" intact shows that nothing split or expanded it.
            Assert.Equal(new[] { "1", "https://example.com/x?a=1&b=$(touch%20pwned);c" }, File.ReadAllLines(output));
            // Had a shell run the embedded command, this file would have been created.
            Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        }
        finally
        {
            UrlOpener.ProgramOverride = null;
            UrlOpener.RecordOnly = was;
            Directory.Delete(dir, true);
        }
    }
}
