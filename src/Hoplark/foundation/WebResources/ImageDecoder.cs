using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace TLCore.Utils;

/// <summary>
/// Turns encoded PNG or JPEG bytes into a texture. The decode itself is a seam (<see cref="s_decode"/>):
/// raylib's image loader by default, which needs no window.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger pictures are refused: outside data must not make us allocate without bound.</summary>
    public const int MAX_PIXELS = 4096 * 4096;

    /// <summary>Width, height and RGBA bytes (rows from the top) of the encoded image, or null.</summary>
    internal static Func<byte[], (int width, int height, byte[] rgba)?> s_decode = DecodeWithRaylib;

    /// <summary>The decoded texture, or null (with a log line) when the bytes are no PNG or JPEG image.</summary>
    public static Texture Decode(byte[] data, string name = "WebImage")
    {
        if (data == null || data.Length == 0 || KindOf(data) == null)
        {
            Log.Warning("[WebImage] the data is not a PNG or JPEG image.");
            return null;
        }
        (int width, int height, byte[] rgba)? decoded;
        try
        {
            decoded = s_decode(data);
        }
        catch (Exception e)
        {
            Log.Warning("[WebImage] the image could not be decoded: " + e.Message);
            return null;
        }
        if (decoded is not var (w, h, rgba) || w <= 0 || h <= 0 || rgba == null || (long)w * h > MAX_PIXELS || rgba.Length != w * h * 4)
        {
            Log.Warning("[WebImage] the image could not be decoded.");
            return null;
        }
        var texture = new Texture(w, h, name);
        texture.Fill((x, y) =>
        {
            int i = (y * w + x) * 4;
            return Engine.Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        });
        return texture;
    }

    /// <summary>".png" or ".jpg" by the file's signature; null for anything else.</summary>
    internal static string KindOf(byte[] data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47) return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        return null;
    }

    static unsafe (int, int, byte[])? DecodeWithRaylib(byte[] data)
    {
        if (!HeaderSizeAllowed(data)) return null;
        var image = Raylib.LoadImageFromMemory(KindOf(data), data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            return null;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            if ((long)w * h > MAX_PIXELS) return null;
            var rgba = new byte[w * h * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return (w, h, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A PNG's header size is checked before decoding, so a tiny file cannot claim a huge picture.</summary>
    static bool HeaderSizeAllowed(byte[] data)
    {
        if (KindOf(data) != ".png" || data.Length < 24) return true;
        long w = (uint)(data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19]);
        long h = (uint)(data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23]);
        return w * h <= MAX_PIXELS;
    }
}
