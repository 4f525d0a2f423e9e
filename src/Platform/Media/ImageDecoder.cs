using Raylib_cs;

namespace Engine.Media;

/// <summary>Decodes a PNG or JPG file's bytes into RGBA pixels; refuses oversized pictures.</summary>
public static class ImageDecoder
{
    public const int MaxSide = 4096;
    public const int MaxBytes = 32 * 1024 * 1024;

    /// <summary>False (and a log line) for bytes that are not a picture of a size we accept.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = null;
        if (data == null || data.Length < 8 || data.Length > MaxBytes) return false;
        string type = IsPng(data) ? ".png" : IsJpg(data) ? ".jpg" : null;
        if (type == null)
        {
            Log.Warning("Image decoder: the bytes are neither PNG nor JPG.");
            return false;
        }
        try
        {
            var image = Raylib.LoadImageFromMemory(type, data);
            try
            {
                if (image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide)
                {
                    Log.Warning("Image decoder: the picture is empty or too large.");
                    return false;
                }
                width = image.Width;
                height = image.Height;
                rgba = new byte[width * height * 4];
                for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int i = (y * width + x) * 4;
                    rgba[i] = c.R;
                    rgba[i + 1] = c.G;
                    rgba[i + 2] = c.B;
                    rgba[i + 3] = c.A;
                }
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

    static bool IsPng(byte[] d) => d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47;
    static bool IsJpg(byte[] d) => d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
