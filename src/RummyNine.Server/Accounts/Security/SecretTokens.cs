using System.Security.Cryptography;
using System.Text;

namespace RummyNine.Server.Accounts.Security;

/// <summary>Random bearer secrets (session tokens, recovery links) and the hash under which they are stored.</summary>
public static class SecretTokens
{
    /// <summary>A new secret of 256 random bits, URL-safe base64 without padding.</summary>
    public static string Create()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>SHA-256 of the secret in lower-case hex. A fast hash is enough: the secret itself has 256 random bits.</summary>
    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A new player identifier: 16 random hexadecimal digits.</summary>
    public static string NewPlayerId()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToHexString(bytes);
    }
}
