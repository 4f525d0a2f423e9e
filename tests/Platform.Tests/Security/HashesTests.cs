/*
 * Compares the engine's MD5, SHA-256 and HMAC-SHA-256 with the platform's own over generated
 * bytes, and with fixed digests of known texts. It also draws from SecureRandom to check its
 * bounds.
 */
using System.Security.Cryptography;
using Engine.Security;

namespace Platform.Tests.Security;

public sealed class HashesTests
{
    // Lengths round the padding's edges: the length field fits in the last block up to 55 bytes, not from 56.
    public static TheoryData<int> Lengths => new() { 0, 1, 3, 55, 56, 63, 64, 65, 119, 120, 1000 };

    /// <summary>
    /// Gives the same bytes on each run, with the cast keeping the low eight bits. For seed 1, byte
    /// 8 is 248 + 7 + 1 = 256, which becomes 0. The shifted term keeps the pattern from repeating
    /// every 256 bytes.
    /// </summary>
    static byte[] Bytes(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed * 7 + (i >> 3))).ToArray();

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_digests_are_the_standard_ones(int length)
    {
        var data = Bytes(length, 1);
        Assert.Equal(MD5.HashData(data), Hashes.Md5(data));
        Assert.Equal(SHA256.HashData(data), Hashes.Sha256(data));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 43)]
    [InlineData(64, 64)]
    [InlineData(65, 1)]     // a key longer than the block is hashed first
    [InlineData(200, 120)]
    public void The_hmac_is_the_standard_one(int keyLength, int dataLength)
    {
        // Different seeds keep key and data apart even at 64 bytes each, so mixing them up would
        // change the result.
        var key = Bytes(keyLength, 2);
        var data = Bytes(dataLength, 3);
        Assert.Equal(HMACSHA256.HashData(key, data), Hashes.HmacSha256(key, data));
    }

    [Fact]
    public void Known_texts_give_the_published_digests()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Convert.ToHexString(Hashes.Md5("abc"u8)));
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", Convert.ToHexString(Hashes.Sha256("abc"u8)));
        Assert.Equal("F7BC83F430538424B13298E6AA6FB143EF4D59A14946175997479DBC2D1A3CD8",
            Convert.ToHexString(Hashes.HmacSha256("key"u8, "The quick brown fox jumps over the lazy dog"u8)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(0, 100_000_001)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Random_numbers_stay_in_their_range(int from, int to)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int n = SecureRandom.GetInt32(from, to);
            Assert.InRange(n, from, to - 1);
            seen.Add(n);
        }
        // The subtraction is done in long because the widest range, 4294967295 values, overflows
        // an int.
        Assert.Equal(Math.Min(200L, (long)to - from) > 1, seen.Count > 1);
    }

    [Fact]
    public void An_empty_range_is_refused()
    {
        // The upper bound is exclusive, so from 3 to 3 there is no number to return.
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.GetInt32(3, 3));
    }
}
