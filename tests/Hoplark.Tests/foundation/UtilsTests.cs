using TLCore.Utils;

namespace Hoplark.Tests.Foundation;

public class UtilsTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(0, "1")]
    [InlineData(2, "1.5")]
    [InlineData(4, "1.5.3.2076")]
    [InlineData(6, "1.5.3.2076.0.0")]
    public void Application_version_to_a_depth(int depth, string expected) =>
        Assert.Equal(expected, Application.GetApplicationVersion(depth));

    [Theory]
    [InlineData("1.5.3", "1.10", true)]
    [InlineData("1.5", "1.5", false)]
    [InlineData("2.0.0", "1.9", false)]
    [InlineData("1.5.3.2076", "1.5.3.2077", true)]
    public void PrecedesVersion_compares_parts_as_integers(string version, string other, bool expected) =>
        Assert.Equal(expected, Application.PrecedesVersion(version, other));

    [Fact]
    public void Hashes_use_ascii_bytes()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Encryption.CalculateMD5Hash("abc"));
        Assert.Equal(Encryption.CalculateMD5Hash("?"), Encryption.CalculateMD5Hash("\u00e9"));
        var hmac = Crypto.GetHMAC("key", "The quick brown fox jumps over the lazy dog");
        Assert.Equal("97yD9DBThCSxMpjmqm+xQ+9NWaFJRhdZl0edvC0aPNg=", hmac);
        Assert.Equal(44, hmac.Length);
    }

    [Theory]
    [InlineData(-1, DayOfWeek.Saturday)]
    [InlineData(7, DayOfWeek.Sunday)]
    [InlineData(-7, DayOfWeek.Sunday)]
    [InlineData(3, DayOfWeek.Wednesday)]
    public void Day_of_the_week_wraps_from_a_Sunday(int offset, DayOfWeek expected)
    {
        TimeUtils.s_nowOverride = () => TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2026, 12, 27, 10, 0, 0)); // a Sunday
        Assert.Equal(expected, TimeUtils.GetDayOfTheWeek(offset));
    }

    [Fact]
    public void Dates_from_epoch_milliseconds()
    {
        long t = TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2023, 3, 5, 12, 0, 0));
        Assert.Equal("5.03.23", TimeUtils.GetDateStringAsNumberFormatFromEpochTime(t));
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal("5 March 2023", TimeUtils.GetDateStringFromEpochTime(t));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(new DateTime(2023, 3, 5, 12, 0, 0, DateTimeKind.Utc), TimeUtils.GetDateTimeFromEpochTime(t));
        Assert.Equal(TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2023, 3, 5)) + 1000, TimeUtils.GetTimeMills(2023, 3, 5));
        Assert.Equal(0, TimeUtils.GetTimeMills(1970, 1, 1) - 1000);
        Assert.Equal(0, TimeUtils.GetTimeMills(1969, 6, 1));
    }

    [Fact]
    public void UTC_offset_keeps_whole_hours_toward_zero()
    {
        TimeUtils.s_localZoneOverride = TimeZoneInfo.CreateCustomTimeZone("plus530", TimeSpan.FromMinutes(330), "p", "p");
        Assert.Equal(5, TimeUtils.GetUTCOffsetHours());
        TimeUtils.s_localZoneOverride = TimeZoneInfo.CreateCustomTimeZone("minus330", TimeSpan.FromMinutes(-210), "m", "m");
        Assert.Equal(-3, TimeUtils.GetUTCOffsetHours());
    }

    [Fact]
    public void A_threaded_wait_resumes_the_routine_after_the_action()
    {
        int result = 0;
        bool resumed = false;
        System.Collections.IEnumerator Work()
        {
            yield return new WaitForThreadedTask(() => { Thread.Sleep(20); result = 42; });
            resumed = result == 42;
        }
        CoroutineHelper.Instance.Run(Work());
        Assert.True(m_host.Loop.StepUntil(() => resumed, 100_000));
    }

    [Fact]
    public void Text_files_are_replaced_and_read_with_or_without_txt()
    {
        FileUtils.CreateWriteTextFile(m_host.DataFolder, "a.txt", "one");
        FileUtils.CreateWriteTextFile(m_host.DataFolder, "a.txt", 12345678901L);
        Assert.Equal("12345678901", FileUtils.ReadTextFile(Path.Combine(m_host.DataFolder, "a")));
        Assert.Null(FileUtils.ReadTextFile(Path.Combine(m_host.DataFolder, "missing")));
    }
}
