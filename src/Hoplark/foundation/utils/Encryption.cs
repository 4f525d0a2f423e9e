using System.Security.Cryptography;
using System.Text;

namespace TLCore.Utils;

public static class Encryption
{
    /// <summary>MD5 of the text's ASCII bytes as 32 upper-case hex digits.</summary>
    public static string CalculateMD5Hash(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input ?? "")));
}
