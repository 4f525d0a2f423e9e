using System.Buffers.Binary;
using System.IO.Compression;

namespace TLServer.Server;

/// <summary>
/// The cache file's framing: a signed 32-bit little-endian length N, then one gzip stream whose
/// content is N bytes (the record, then zeros).
/// </summary>
public static class CacheFileFraming
{
    /// <summary>Longer lengths are refused: a damaged length must not allocate without bound.</summary>
    public const int MAX_LENGTH = 64 * 1024 * 1024;

    /// <summary>Writes the length and the gzip stream of the buffer's first <paramref name="length"/> bytes.</summary>
    public static void Write(Stream target, byte[] buffer, int length)
    {
        Span<byte> head = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(head, length);
        target.Write(head);
        using var gzip = new GZipStream(target, CompressionLevel.Fastest, leaveOpen: true);
        gzip.Write(buffer, 0, length);
    }

    /// <summary>
    /// Reads a framed record: a zero-filled buffer of N bytes filled by inflating up to N bytes or the
    /// stream's end. Throws <see cref="InvalidDataException"/> on a bad length, missing bytes, a stream cut off
    /// before its end marker, or more content than the length announced.
    /// </summary>
    public static byte[] Read(Stream source)
    {
        Span<byte> head = stackalloc byte[4];
        source.ReadExactly(head);
        int n = BinaryPrimitives.ReadInt32LittleEndian(head);
        if (n < 0) throw new InvalidDataException("Negative cache length " + n);
        if (n > MAX_LENGTH) throw new InvalidDataException("Cache length " + n + " beyond the bound");
        // The compressed part is read whole (it is never larger than a bounded content could need) so that
        // its trailer can be checked: the inflater alone does not notice a stream cut off before its end.
        var packed = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            packed.Write(chunk, 0, read);
            if (packed.Length > MAX_LENGTH + 1024 * 1024) throw new InvalidDataException("Cache file larger than its bound");
        }
        if (packed.Length < 18) throw new InvalidDataException("Cache file ends after its length");
        var bytes = packed.GetBuffer();
        int total = (int)packed.Length;
        uint crcWanted = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(total - 8));
        uint sizeWanted = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(total - 4));
        if (sizeWanted > (uint)n) throw new InvalidDataException("Cache content longer than its length");

        var buffer = new byte[n];
        packed.Position = 0;
        using (var gzip = new GZipStream(packed, CompressionMode.Decompress, leaveOpen: true))
        {
            int filled = 0;
            while (filled < n)
            {
                int got = gzip.Read(buffer, filled, n - filled);
                if (got == 0) break;
                filled += got;
            }
            if (filled != sizeWanted) throw new InvalidDataException("Cache stream cut off before its end");
            Span<byte> probe = stackalloc byte[1];
            if (gzip.Read(probe) != 0) throw new InvalidDataException("Cache content longer than its length");
            if (Crc32(buffer.AsSpan(0, filled)) != crcWanted) throw new InvalidDataException("Cache stream cut off before its end");
        }
        return buffer;
    }

    static uint[] s_crcTable;

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        var table = s_crcTable ??= BuildCrcTable();
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }
}
