using System.Text;

namespace Hoplark.Tests.Fuzz;

/// <summary>
/// Seeded damage to a file: flipped bits, stray, lost or repeated bytes, a cut end, and tokens that parsers
/// tend to mishandle. The same seed always gives the same inputs, so a failure can be replayed.
/// </summary>
public sealed class Mutator(int seed)
{
    readonly Random m_random = new(seed);

    static readonly byte[][] s_tokens =
    [
        "1e400"u8.ToArray(), "-1e400"u8.ToArray(), "1e300"u8.ToArray(), "4294967496"u8.ToArray(), "2147483647"u8.ToArray(),
        "99999999999999999999999"u8.ToArray(), "\\ud800"u8.ToArray(), "\\udc00"u8.ToArray(), "\\u0000"u8.ToArray(),
        "true"u8.ToArray(), "false"u8.ToArray(), "null"u8.ToArray(), "\"\""u8.ToArray(), "{}"u8.ToArray(), "[]"u8.ToArray(),
        "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ","u8.ToArray(), ":"u8.ToArray(),
        "\\"u8.ToArray(), [0x80], [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0x00], "\"compressed\":false"u8.ToArray(),
        Encoding.ASCII.GetBytes(new string('[', 80)), Encoding.ASCII.GetBytes(new string('{', 80)),
    ];

    public Random Random => m_random;

    /// <summary>A damaged copy of the seed: one to four changes.</summary>
    public byte[] Mutate(byte[] seed)
    {
        var bytes = new List<byte>(seed);
        int changes = 1 + m_random.Next(4);
        for (int c = 0; c < changes; c++) MutateOnce(bytes);
        return bytes.ToArray();
    }

    void MutateOnce(List<byte> b)
    {
        int n = b.Count;
        int at = n == 0 ? 0 : m_random.Next(n);
        switch (m_random.Next(9))
        {
            case 0 when n > 0: b[at] ^= (byte)(1 << m_random.Next(8)); break;
            case 1 when n > 0: b[at] = (byte)m_random.Next(256); break;
            case 2: b.Insert(at, (byte)m_random.Next(256)); break;
            case 3 when n > 0: b.RemoveRange(at, Math.Min(n - at, 1 + m_random.Next(8))); break;
            case 4 when n > 1: b.RemoveRange(at, n - at); break;
            case 5 when n > 0:
            {
                int len = Math.Min(n - at, 1 + m_random.Next(64));
                b.InsertRange(m_random.Next(n), b.GetRange(at, len));
                break;
            }
            case 6: b.InsertRange(at, s_tokens[m_random.Next(s_tokens.Length)]); break;
            case 7 when n > 0:
            {
                var token = s_tokens[m_random.Next(s_tokens.Length)];
                int len = Math.Min(n - at, 1 + m_random.Next(6));
                b.RemoveRange(at, len);
                b.InsertRange(at, token);
                break;
            }
            default:
                // A digit changed inside a number, the likeliest kind of damage to stay well formed.
                for (int i = at; i < n; i++)
                {
                    if (b[i] < '0' || b[i] > '9') continue;
                    b[i] = (byte)('0' + m_random.Next(10));
                    break;
                }
                break;
        }
    }
}
