using Engine;
using Engine.Rendering;

namespace TLCore.Utils;

/// <summary>
/// Turns encoded PNG or JPEG bytes into a texture, through raylib's image loader, which needs no window.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger pictures are refused: outside data must not make us allocate without bound.</summary>
    public const int MAX_PIXELS = 4096 * 4096;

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
            decoded = DecodeWithRaylib(data);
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
    internal static string KindOf(byte[] data) => Engine.Media.ImageDecoder.KindOf(data);

    /// <summary>Width, height and RGBA bytes (rows from the top) of the encoded image, or null.</summary>
    static (int width, int height, byte[] rgba)? DecodeWithRaylib(byte[] data) =>
        Engine.Media.ImageDecoder.TryDecode(data, out int w, out int h, out var rgba) ? (w, h, rgba) : null;
}
