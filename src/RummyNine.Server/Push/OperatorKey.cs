using System.Security.Cryptography;
using System.Text;

namespace RummyNine.Server.Push;

/// <summary>Checks an operator key in constant time. The key itself is never logged or echoed.</summary>
public static class OperatorKey
{
    /// <summary>True when a key is configured and <paramref name="given"/> equals it.</summary>
    public static bool Matches(string configured, string? given)
    {
        if (string.IsNullOrEmpty(configured) || string.IsNullOrEmpty(given)) return false;
        // Hashing first makes both sides the same length, so the comparison time says nothing about the key.
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(configured));
        var actual = SHA256.HashData(Encoding.UTF8.GetBytes(given));
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }
}
