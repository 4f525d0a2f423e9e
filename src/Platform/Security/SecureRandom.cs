using System.Security.Cryptography;

namespace Engine.Security;

/// <summary>Unpredictable numbers from the platform's cryptographic generator.</summary>
public static class SecureRandom
{
    /// <summary>A uniformly drawn integer in [<paramref name="fromInclusive"/>, <paramref name="toExclusive"/>).</summary>
    public static int GetInt32(int fromInclusive, int toExclusive)
    {
        if (fromInclusive >= toExclusive) throw new ArgumentOutOfRangeException(nameof(toExclusive));
        return RandomNumberGenerator.GetInt32(fromInclusive, toExclusive);
    }

    /// <summary>
    /// Loads and sets up the platform's cryptographic library, its generator and its keyed hash, by one use of each
    /// thrown away: the first use pays for it, tens of milliseconds, which a thread with nothing else to do can take.
    /// </summary>
    public static void Prepare()
    {
        Span<byte> bytes = stackalloc byte[32];
        try
        {
            RandomNumberGenerator.Fill(bytes[..1]);
            HMACSHA256.HashData(bytes[..1], bytes[..1], bytes);
        }
        catch (Exception)
        {
            // A library that will not load fails again, and is reported, where a number or a signature is needed.
        }
    }
}
