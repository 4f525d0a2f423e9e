/*
 * Computes MD5, SHA-256 and HMAC-SHA-256 digests of bytes held in memory. Both hashes first have
 * Padded extend a copy of the input to whole 64-byte blocks, then mix each block into a running
 * state that is written out as the digest. MD5 reads and writes its words little-endian and
 * SHA-256 big-endian, the length field included. HmacSha256 is two nested Sha256 calls. The static
 * tables are only read after type initialisation, and each call keeps its state in locals.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Security;

/// <summary>
/// MD5, SHA-256 and HMAC-SHA-256 in managed code. The game hashes a few short texts (ids, file names,
/// request signatures); the platform's hash classes would load the native crypto libraries for that, which
/// cost a still game several megabytes of memory.
/// </summary>
public static class Hashes
{
    const int BlockSize = 64;

    /// <summary>
    /// Left-rotation per step, indexed by i: each row serves one group of 16 steps.
    /// </summary>
    static readonly int[] s_md5Shifts =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    // The integer parts of 2^32 |sin(i + 1)|.
    static readonly uint[] s_md5Constants = Enumerable.Range(1, 64).Select(i => (uint)(long)Math.Floor(Math.Abs(Math.Sin(i)) * 4294967296.0)).ToArray();

    // The first 32 bits of the fractional parts of the cube roots of the first 64 primes.
    static readonly uint[] s_sha256Constants = Primes(64).Select(p => (uint)(long)Math.Floor((Math.Cbrt(p) - Math.Floor(Math.Cbrt(p))) * 4294967296.0)).ToArray();

    /// <summary>
    /// Copied into a local state by each Sha256 call, so these starting words stay unchanged
    /// between calls.
    /// </summary>
    static readonly uint[] s_sha256Start = [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];

    /// <summary>The 16-byte MD5 digest of <paramref name="data"/>.</summary>
    public static byte[] Md5(ReadOnlySpan<byte> data)
    {
        uint a0 = 0x67452301, b0 = 0xefcdab89, c0 = 0x98badcfe, d0 = 0x10325476;
        var message = Padded(data, bigEndianLength: false);
        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns; every block overwrites all 16 words.
        Span<uint> m = stackalloc uint[16];
        for (int block = 0; block < message.Length; block += BlockSize)
        {
            for (int i = 0; i < 16; i++) m[i] = BinaryPrimitives.ReadUInt32LittleEndian(message.AsSpan(block + 4 * i));
            uint a = a0, b = b0, c = c0, d = d0;
            for (int i = 0; i < 64; i++)
            {
                uint f;
                int g;
                // Each group of 16 steps has its own mixing function and word order g. For
                // example, i = 17 reads word (5 * 17 + 1) % 16 = 6, and i = 32 reads word 101 % 16
                // = 5.
                if (i < 16) { f = (b & c) | (~b & d); g = i; }
                else if (i < 32) { f = (d & b) | (~d & c); g = (5 * i + 1) % 16; }
                else if (i < 48) { f = b ^ c ^ d; g = (3 * i + 5) % 16; }
                else { f = c ^ (b | ~d); g = 7 * i % 16; }
                // Must come before the shuffle below, which overwrites a. The sums rely on uint
                // arithmetic wrapping at 2^32.
                f += a + s_md5Constants[i] + m[g];
                a = d;
                d = c;
                c = b;
                b += BitOperations.RotateLeft(f, s_md5Shifts[i]);
            }
            // Adding the block's result to the state before it chains the blocks, so their order
            // matters.
            a0 += a; b0 += b; c0 += c; d0 += d;
        }
        var digest = new byte[16];
        BinaryPrimitives.WriteUInt32LittleEndian(digest, a0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(4), b0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(8), c0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(12), d0);
        return digest;
    }

    /// <summary>The 32-byte SHA-256 digest of <paramref name="data"/>.</summary>
    public static byte[] Sha256(ReadOnlySpan<byte> data)
    {
        Span<uint> h = stackalloc uint[8];
        s_sha256Start.CopyTo(h);
        var message = Padded(data, bigEndianLength: true);
        Span<uint> w = stackalloc uint[64];
        for (int block = 0; block < message.Length; block += BlockSize)
        {
            for (int t = 0; t < 16; t++) w[t] = BinaryPrimitives.ReadUInt32BigEndian(message.AsSpan(block + 4 * t));
            // Extends the block's 16 words to 64. Each word needs only earlier ones: w[16] comes
            // from w[0], w[1], w[9] and w[14].
            for (int t = 16; t < 64; t++)
            {
                uint s0 = BitOperations.RotateRight(w[t - 15], 7) ^ BitOperations.RotateRight(w[t - 15], 18) ^ (w[t - 15] >> 3);
                uint s1 = BitOperations.RotateRight(w[t - 2], 17) ^ BitOperations.RotateRight(w[t - 2], 19) ^ (w[t - 2] >> 10);
                w[t] = w[t - 16] + s0 + w[t - 7] + s1;
            }
            // The eighth working variable is k because h already names the state.
            uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4], f = h[5], g = h[6], k = h[7];
            for (int t = 0; t < 64; t++)
            {
                uint sum1 = BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25);
                uint choose = (e & f) ^ (~e & g);
                uint t1 = k + sum1 + choose + s_sha256Constants[t] + w[t];
                uint sum0 = BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22);
                uint majority = (a & b) ^ (a & c) ^ (b & c);
                // Shifted from the last variable backwards, so each takes its neighbour's old
                // value; t1 and the sums were computed before anything moved.
                k = g;
                g = f;
                f = e;
                e = d + t1;
                d = c;
                c = b;
                b = a;
                a = t1 + sum0 + majority;
            }
            h[0] += a; h[1] += b; h[2] += c; h[3] += d; h[4] += e; h[5] += f; h[6] += g; h[7] += k;
        }
        var digest = new byte[32];
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(4 * i), h[i]);
        return digest;
    }

    /// <summary>The 32-byte HMAC-SHA-256 of <paramref name="data"/> under <paramref name="key"/>.</summary>
    public static byte[] HmacSha256(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data)
    {
        Span<byte> block = stackalloc byte[BlockSize];
        // A key shorter than the block must be followed by zeros, and stackalloc alone does not
        // promise zeroed memory.
        block.Clear();
        // A 65-byte key is replaced by its 32-byte digest, while one of exactly 64 bytes is used
        // whole.
        if (key.Length > BlockSize) Sha256(key).CopyTo(block);
        else key.CopyTo(block);
        var inner = new byte[BlockSize + data.Length];
        // The inner and outer passes mix the same key block with different bytes, so each hash
        // starts from a different first block.
        for (int i = 0; i < BlockSize; i++) inner[i] = (byte)(block[i] ^ 0x36);
        data.CopyTo(inner.AsSpan(BlockSize));
        var innerDigest = Sha256(inner);
        var outer = new byte[BlockSize + innerDigest.Length];
        for (int i = 0; i < BlockSize; i++) outer[i] = (byte)(block[i] ^ 0x5c);
        innerDigest.CopyTo(outer, BlockSize);
        return Sha256(outer);
    }

    /// <summary>The message, a 1 bit, zeros, and its length in bits: a whole number of blocks.</summary>
    static byte[] Padded(ReadOnlySpan<byte> data, bool bigEndianLength)
    {
        // Rounds up to whole blocks after adding one marker byte and eight length bytes. 55 bytes
        // of data still fit in 64, 56 bytes need 128, and empty data gives one block.
        int length = (data.Length + 1 + 8 + BlockSize - 1) / BlockSize * BlockSize;
        var message = new byte[length];
        data.CopyTo(message);
        message[data.Length] = 0x80;
        // Widened before multiplying, as the bit count passes an int's range from 2^28 bytes on.
        ulong bits = (ulong)data.Length * 8;
        if (bigEndianLength) BinaryPrimitives.WriteUInt64BigEndian(message.AsSpan(length - 8), bits);
        else BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(length - 8), bits);
        return message;
    }

    static IEnumerable<int> Primes(int count)
    {
        var found = new List<int>();
        // Trial division by the primes found so far: 2 passes against the empty list, and 9 is
        // rejected by 3.
        for (int n = 2; found.Count < count; n++)
            if (found.TrueForAll(p => n % p != 0)) found.Add(n);
        return found;
    }
}
