using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Security;

/// <summary>
/// Unpredictable numbers from the system's own source. Off Windows the platform's generator would load the
/// native crypto libraries for a handful of bytes; the kernel's random device gives the same quality.
/// </summary>
public static class SecureRandom
{
    const string Device = "/dev/urandom";

    /// <summary>A uniformly drawn integer in [<paramref name="fromInclusive"/>, <paramref name="toExclusive"/>).</summary>
    public static int GetInt32(int fromInclusive, int toExclusive)
    {
        if (fromInclusive >= toExclusive) throw new ArgumentOutOfRangeException(nameof(toExclusive));
        if (OperatingSystem.IsWindows() || !File.Exists(Device)) return FromPlatform(fromInclusive, toExclusive);
        ulong range = (ulong)((long)toExclusive - fromInclusive);
        // Draws past the last whole multiple of the range are thrown back, so no value comes up more often.
        ulong limit = ulong.MaxValue - ulong.MaxValue % range;
        Span<byte> bytes = stackalloc byte[8];
        try
        {
            using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            while (true)
            {
                device.ReadExactly(bytes);
                ulong draw = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
                if (draw < limit) return (int)(fromInclusive + (long)(draw % range));
            }
        }
        catch (IOException)
        {
            return FromPlatform(fromInclusive, toExclusive);
        }
        catch (UnauthorizedAccessException)
        {
            return FromPlatform(fromInclusive, toExclusive);
        }
    }

    // Apart, so that the crypto assembly loads only when this runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int FromPlatform(int fromInclusive, int toExclusive) =>
        System.Security.Cryptography.RandomNumberGenerator.GetInt32(fromInclusive, toExclusive);
}
