/*
 * Checks the core helpers for versions, hashes, time, coroutines and text files against fixed
 * expected values. The hash tests also compare the results with the .NET implementations over
 * generated texts. Tests that depend on time set the clock, its zone or its steps through m_host
 * and then read it back through TimeUtils, so the helper and the host's clock are tested together.
 * A new host is started for each test and disposed after it.
 */
using System.Security.Cryptography;
using System.Text;
using TLCore.Utils;

namespace Hoplark.Tests.Foundation;

public class UtilsTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The version has four parts. Depth 0 still gives the first part, and a depth past the fourth
    /// is filled up with zeros, so 6 gives "1.5.3.2076.0.0".
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(2, "1.5")]
    [InlineData(4, "1.5.3.2076")]
    [InlineData(6, "1.5.3.2076.0.0")]
    public void Application_version_to_a_depth(int depth, string expected) =>
        Assert.Equal(expected, Application.GetApplicationVersion(depth));

    /// <summary>
    /// The first row tells integers from text: 5 is less than 10, while a text comparison would put
    /// "1.10" before "1.5". Equal versions give false, so the order is strict.
    /// </summary>
    [Theory]
    [InlineData("1.5.3", "1.10", true)]
    [InlineData("1.5", "1.5", false)]
    [InlineData("2.0.0", "1.9", false)]
    [InlineData("1.5.3.2076", "1.5.3.2077", true)]
    public void PrecedesVersion_compares_parts_as_integers(string version, string other, bool expected) =>
        Assert.Equal(expected, Application.PrecedesVersion(version, other));

    /// <summary>
    /// The digest of "a" begins with 0C, so a byte below 16 must keep its leading zero. The
    /// 80-character text needs more than one 64-byte block. The null row expects the same digest as
    /// the empty text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    [InlineData(null, "D41D8CD98F00B204E9800998ECF8427E")]
    public void The_md5_text_is_the_published_digest_in_upper_case_hex(string text, string expected) =>
        Assert.Equal(expected, Encryption.CalculateMD5Hash(text));

    /// <summary>
    /// The row of nulls expects a digest too, so a missing key or text counts as one of no bytes
    /// and does not throw.
    /// </summary>
    [Theory]
    [InlineData("key", "The quick brown fox jumps over the lazy dog", "97yD9DBThCSxMpjmqm+xQ+9NWaFJRhdZl0edvC0aPNg=")]
    [InlineData("Jefe", "what do ya want for nothing?", "W9zBRr9gdU5qBCQmCJV1x1oAPwidJzmDnexYuWTsOEM=")]
    [InlineData(null, null, "thNnmggU2ex3L5XXeMNfxf8Wl8STcVZTxscSFEKSxa0=")]
    public void The_hmac_text_is_the_published_digest_in_base64(string key, string data, string expected) =>
        Assert.Equal(expected, Crypto.GetHMAC(key, data));

    // Lengths round the padding's edges (the length field fits the last block up to 55 bytes) and keys past
    // the 64-byte block, which are hashed first.
    [Theory]
    [InlineData(0, 55)]
    [InlineData(3, 56)]
    [InlineData(64, 64)]
    [InlineData(65, 119)]
    [InlineData(200, 1000)]
    public void Both_hash_the_ascii_bytes_of_their_texts(int keyLength, int dataLength)
    {
        // Gives repeatable printable ASCII: the remainder is 0 to 94, so the codes run from 32 to
        // 126. With seed 2 the first character is 32 + 14 = 46, a full stop. The two seeds make
        // the key and the data differ.
        string Text(int length, int seed) => new(Enumerable.Range(0, length).Select(i => (char)(' ' + (i * 31 + seed * 7) % 95)).ToArray());
        string key = Text(keyLength, 2), data = Text(dataLength, 3);
        Assert.Equal(Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(data))), Encryption.CalculateMD5Hash(data));
        Assert.Equal(Convert.ToBase64String(HMACSHA256.HashData(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(data))), Crypto.GetHMAC(key, data));
        // Outside ASCII a character counts as "?", as the stored ids made so far were hashed.
        Assert.Equal(Encryption.CalculateMD5Hash(data + "?"), Encryption.CalculateMD5Hash(data + "\u00e9"));
        // The 64-character key grows to 65 here, so this row also covers a replaced character in a
        // key that is hashed first.
        Assert.Equal(Crypto.GetHMAC(key + "?", data), Crypto.GetHMAC(key + "\u20ac", data));
    }

    /// <summary>
    /// The steps build on each other. From 1,700,000,000,000 a step of 1.5 s adds 1,500 ms, and the
    /// shift adds one day of 86,400,000 ms. After HoldUtc a step of 2 s changes nothing.
    /// </summary>
    [Fact]
    public void The_system_clock_is_the_loop_clock_read_as_the_machine_until_set_then_stepped_held_or_shifted()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long read = TimeUtils.GetEpochTimeMills();
        // One millisecond of slack below allows for the two clocks rounding differently.
        Assert.InRange(read, before - 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        m_host.Clock.StartUtcAt(1_700_000_000_000);
        m_host.Loop.StepSeconds(1.5);
        Assert.Equal(1_700_000_001_500, TimeUtils.GetEpochTimeMills());
        m_host.Clock.ShiftUtc(TimeUtils.DAY);
        Assert.Equal(1_700_086_401_500, TimeUtils.GetEpochTimeMills());

        m_host.Clock.HoldUtc(1_700_000_000_000);
        m_host.Loop.StepSeconds(2);
        Assert.Equal(1_700_000_000_000, TimeUtils.GetEpochTimeMills());
        // Local readings go through the same clock, in its zone.
        m_host.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("plus0130", TimeSpan.FromMinutes(90), "p", "p");
        // The held time is 22:13:20 UTC; the zone's 90 minutes make it 23:43:20.
        Assert.Equal(new DateTime(2023, 11, 14, 23, 43, 20), TimeUtils.NowLocal());
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), TimeUtils.NowUtc());

        // A new process's clock reads the machine's again.
        m_host.Restart();
        // The lower bound was taken from the machine at the start of the test, so a clock still
        // held in 2023 would fail here.
        Assert.InRange(TimeUtils.GetEpochTimeMills(), before - 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Sunday is 0 in DayOfWeek, and % in C# keeps the sign, so -1 % 7 is -1 and not 6. The row
    /// with -1 therefore checks that a negative offset is wrapped to Saturday.
    /// </summary>
    [Theory]
    [InlineData(-1, DayOfWeek.Saturday)]
    [InlineData(7, DayOfWeek.Sunday)]
    [InlineData(-7, DayOfWeek.Sunday)]
    [InlineData(3, DayOfWeek.Wednesday)]
    public void Day_of_the_week_wraps_from_a_Sunday(int offset, DayOfWeek expected)
    {
        m_host.Now = TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2026, 12, 27, 10, 0, 0)); // a Sunday
        Assert.Equal(expected, TimeUtils.GetDayOfTheWeek(offset));
    }

    [Fact]
    public void Dates_from_epoch_milliseconds()
    {
        long t = TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2023, 3, 5, 12, 0, 0));
        // The day has no leading zero, while the month and the year take two digits.
        Assert.Equal("5.03.23", TimeUtils.GetDateStringAsNumberFormatFromEpochTime(t));
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The month's name depends on the current culture, so it is fixed for this check and
            // put back in the finally block, even when the assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal("5 March 2023", TimeUtils.GetDateStringFromEpochTime(t));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(new DateTime(2023, 3, 5, 12, 0, 0, DateTimeKind.Utc), TimeUtils.GetDateTimeFromEpochTime(t));
        // GetTimeMills answers one second past midnight, which is why 1,000 is added here and
        // taken off for 1970. A date before the epoch gives 0, not a negative number.
        Assert.Equal(TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2023, 3, 5)) + 1000, TimeUtils.GetTimeMills(2023, 3, 5));
        Assert.Equal(0, TimeUtils.GetTimeMills(1970, 1, 1) - 1000);
        Assert.Equal(0, TimeUtils.GetTimeMills(1969, 6, 1));
    }

    /// <summary>
    /// An offset of 330 minutes is 5.5 h and gives 5; -210 minutes is -3.5 h and gives -3, where
    /// rounding down would give -4.
    /// </summary>
    [Fact]
    public void UTC_offset_keeps_whole_hours_toward_zero()
    {
        m_host.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("plus530", TimeSpan.FromMinutes(330), "p", "p");
        Assert.Equal(5, TimeUtils.GetUTCOffsetHours());
        m_host.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("minus330", TimeSpan.FromMinutes(-210), "m", "m");
        Assert.Equal(-3, TimeUtils.GetUTCOffsetHours());
    }

    /// <summary>
    /// The action sleeps before it sets the result. A routine resumed too early would find 0, leave
    /// resumed false and not look again, so StepUntil would reach its limit and return false.
    /// </summary>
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

    /// <summary>
    /// The second write must replace the first: appending would read back "one12345678901". The
    /// number is beyond the range of an int, so the long must be written whole. A missing file
    /// gives null and does not throw.
    /// </summary>
    [Fact]
    public void Text_files_are_replaced_and_read_with_or_without_txt()
    {
        FileUtils.CreateWriteTextFile(m_host.DataFolder, "a.txt", "one");
        FileUtils.CreateWriteTextFile(m_host.DataFolder, "a.txt", 12345678901L);
        Assert.Equal("12345678901", FileUtils.ReadTextFile(Path.Combine(m_host.DataFolder, "a")));
        Assert.Null(FileUtils.ReadTextFile(Path.Combine(m_host.DataFolder, "missing")));
    }
}
