using System.Text;

namespace Hoplark.Tests.Fuzz;

/// <summary>Bytes as text the way a damaged file reads, except that an encoded surrogate (ED A0..BF xx) stays a lone surrogate.</summary>
public static class FuzzText
{
    public static string Decode(byte[] bytes)
    {
        var sb = new StringBuilder(bytes.Length);
        int run = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == 0xED && i + 2 < bytes.Length && bytes[i + 1] >= 0xA0 && bytes[i + 1] <= 0xBF && bytes[i + 2] >= 0x80 && bytes[i + 2] <= 0xBF)
            {
                sb.Append(Encoding.UTF8.GetString(bytes, i - run, run));
                run = 0;
                sb.Append((char)(0xD000 | ((bytes[i + 1] & 0x3F) << 6) | (bytes[i + 2] & 0x3F)));
                i += 2;
                continue;
            }
            run++;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, bytes.Length - run, run));
        return sb.ToString();
    }
}
