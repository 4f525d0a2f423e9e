using Raylib_cs;

namespace Engine.Media;

/// <summary>Decodes a PNG or JPG file's bytes into RGBA pixels (rows from the top); refuses oversized pictures.</summary>
public static class ImageDecoder
{
    public const int MaxSide = 4096;
    public const int MaxBytes = 32 * 1024 * 1024;

    /// <summary>".png" or ".jpg" by the file's signature; null for anything else.</summary>
    public static string KindOf(byte[] data)
    {
        if (data == null) return null;
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47) return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        return null;
    }

    /// <summary>False (and a log line) for bytes that are not a picture of a size we accept.</summary>
    public static unsafe bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = null;
        if (data == null || data.Length < 8 || data.Length > MaxBytes) return false;
        string type = KindOf(data);
        if (type == null)
        {
            Log.Warning("Image decoder: the bytes are neither PNG nor JPG.");
            return false;
        }
        if (!HeaderSizeAllowed(data))
        {
            Log.Warning("Image decoder: the picture is too large.");
            return false;
        }
        try
        {
            var image = Raylib.LoadImageFromMemory(type, data);
            if (image.Data == null) return false;
            try
            {
                if (image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide)
                {
                    Log.Warning("Image decoder: the picture is empty or too large.");
                    return false;
                }
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                width = image.Width;
                height = image.Height;
                rgba = new byte[width * height * 4];
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                return true;
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e)
        {
            Log.Warning("Image decoder: " + e.Message);
            width = height = 0;
            rgba = null;
            return false;
        }
    }

    /// <summary>A PNG's header size is checked before decoding, so a tiny file cannot claim a huge picture.</summary>
    static bool HeaderSizeAllowed(byte[] data)
    {
        if (KindOf(data) != ".png" || data.Length < 24) return true;
        long w = (uint)(data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19]);
        long h = (uint)(data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23]);
        return w <= MaxSide && h <= MaxSide;
    }
}
