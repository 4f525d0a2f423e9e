using System.IO.Compression;
using System.Net;

namespace Hoplark.Tests.Backend;

/// <summary>Answers a hostile server sends: a body that never ends, or a small gzip body that inflates to 1 GB.</summary>
public static class OversizedBody
{
    static readonly Lazy<byte[]> s_bomb = new(() =>
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 1024; i++) gzip.Write(zeros);
        }
        return packed.ToArray();
    });

    /// <summary>Writes until the client stops reading (it refused the body) or 1 GB has gone out.</summary>
    public static void Write(HttpListenerResponse res, bool gzipBomb)
    {
        try
        {
            res.StatusCode = 200;
            res.ContentType = "application/octet-stream";
            if (gzipBomb)
            {
                res.AddHeader("Content-Encoding", "gzip");
                res.ContentLength64 = s_bomb.Value.Length;
                res.OutputStream.Write(s_bomb.Value);
            }
            else
            {
                res.SendChunked = true;
                var chunk = new byte[256 * 1024];
                for (int i = 0; i < 4096; i++) res.OutputStream.Write(chunk);
            }
            res.Close();
        }
        catch
        {
            try { res.Abort(); } catch { }
        }
    }
}
