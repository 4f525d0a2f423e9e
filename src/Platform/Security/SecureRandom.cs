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
}
