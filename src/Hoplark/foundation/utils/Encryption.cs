using System.Security.Cryptography;
using System.Text;

namespace TLCore.Utils;

public static class Encryption
{
    /// <summary>MD5 of the text's ASCII bytes as 32 upper-case hex digits.</summary>
    public static string CalculateMD5Hash(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input ?? "")));

    /// <summary>
    /// MD5 of the text's UTF-8 bytes as 32 upper-case hex digits: texts that differ only in characters
    /// outside ASCII hash apart, and an ASCII text hashes as <see cref="CalculateMD5Hash"/> does.
    /// </summary>
    public static string CalculateMD5HashOfUtf8(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(input ?? "")));
}
