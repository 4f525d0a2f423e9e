using System.Security.Cryptography;
using System.Text;

namespace TLCore.Utils;

public static class Crypto
{
    /// <summary>HMAC-SHA-256 keyed with the ASCII bytes of the key, as standard Base64.</summary>
    public static string GetHMAC(string authCreationKey, string requestData) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.ASCII.GetBytes(authCreationKey ?? ""), Encoding.ASCII.GetBytes(requestData ?? "")));
}
