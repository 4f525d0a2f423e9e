/*
 * Checks the framing of the cache file: a four-byte little-endian length followed by a gzip
 * stream. Framed uses the real writer, while WithLength and Gzip build frames by hand so that
 * length and body can disagree. A body shorter than its length reads as zero-filled; a longer, cut
 * or non-gzip one has to throw.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

public class CacheFileFramingTests
{
    static byte[] Framed(byte[] record, int length)
    {
        var ms = new MemoryStream();
        CacheFileFraming.Write(ms, record, length);
        return ms.ToArray();
    }

    static byte[] WithLength(int n, byte[] gzipBody)
    {
        var b = new byte[4 + gzipBody.Length];
        BinaryPrimitives.WriteInt32LittleEndian(b, n);
        gzipBody.CopyTo(b, 4);
        return b;
    }

    static byte[] Gzip(byte[] content)
    {
        var ms = new MemoryStream();
        // The gzip stream has to be disposed before ToArray, because its trailer is written on
        // dispose; leaveOpen keeps the memory stream usable.
        using (var g = new GZipStream(ms, CompressionLevel.Fastest, true)) g.Write(content);
        return ms.ToArray();
    }

    [Fact]
    public void A_record_round_trips_with_its_zero_tail()
    {
        var record = new byte[64];
        Encoding.ASCII.GetBytes("hello").CopyTo(record, 0);
        var back = CacheFileFraming.Read(new MemoryStream(Framed(record, record.Length)));
        Assert.Equal(record, back);
    }

    [Fact]
    public void A_complete_stream_shorter_than_the_length_reads_with_zeros_after_it()
    {
        var bytes = WithLength(100, Gzip(Encoding.ASCII.GetBytes("abc")));
        var back = CacheFileFraming.Read(new MemoryStream(bytes));
        Assert.Equal(100, back.Length);
        Assert.Equal((byte)'c', back[2]);
        Assert.All(back.Skip(3), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The switch in the test matches these names; one without an arm there is tested as an empty
    /// file.
    /// </summary>
    public static TheoryData<string> Damages => new() { "truncated after length", "gzip cut off", "negative length", "huge length", "content beyond length", "garbage after length", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_fails_to_read(string damage)
    {
        var good = Framed(Encoding.ASCII.GetBytes(new string('x', 5000) + "tail"), 5004);
        // Cutting six bytes stays within gzip's eight-byte trailer, so only the checksum and size
        // are hurt. The slice from 4 drops the true length and keeps the body for reuse under a
        // wrong one.
        byte[] bytes = damage switch
        {
            "truncated after length" => good[..4],
            "gzip cut off" => good[..(good.Length - 6)],
            "negative length" => WithLength(-5, good[4..]),
            "huge length" => WithLength(int.MaxValue, good[4..]),
            "content beyond length" => WithLength(10, good[4..]),
            "garbage after length" => WithLength(100, Encoding.ASCII.GetBytes("this is not gzip at all, sorry!!")),
            _ => Array.Empty<byte>(),
        };
        Assert.ThrowsAny<Exception>(() => CacheFileFraming.Read(new MemoryStream(bytes)));
    }
}
