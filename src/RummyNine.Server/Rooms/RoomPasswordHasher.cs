/*
 * Derives a PBKDF2-SHA256 key from a password and a fresh random salt and packs both as Base64
 * text, salt first, with a dot between; Verify splits that text and repeats the derivation to
 * compare.
 */
using System.Security.Cryptography;
using System.Text;

namespace RummyNine.Server.Rooms;

/// <summary>Room passwords are kept as salted PBKDF2 hashes; the clear text is only ever compared, never stored.</summary>
public static class RoomPasswordHasher
{
    /// <summary>
    /// Not part of the stored text: changing it makes hashes stored earlier fail to verify.
    /// </summary>
    private const int Iterations = 50_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Convert.ToBase64String(salt)}.{Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string? password, string stored)
    {
        // Base64 never contains a dot, so the first one ends the salt.
        var dot = stored.IndexOf('.');
        if (password is null || dot < 0) return false;
        var salt = Convert.FromBase64String(stored[..dot]);
        var expected = Convert.FromBase64String(stored[(dot + 1)..]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
