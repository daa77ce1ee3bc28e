/*
 * Hashes passwords with a random salt and checks them against the stored text, which carries its
 * own iteration count and salt.
 */
using System.Security.Cryptography;

namespace Spyglass.SignIn;

/// <summary>PBKDF2-SHA256 password hashes: "iterations.salt.hash", base64 parts.</summary>
internal static class Passwords
{
    /// <summary>
    /// Applies to new hashes only; Verify uses the count stored with each hash, so changing this
    /// leaves existing ones valid.
    /// </summary>
    private const int Iterations = 100_000;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, 32);
        return $"{Iterations}.{Convert.ToBase64String(salt)}.{Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string stored)
    {
        // The base64 alphabet has no dot, so a string made by Hash splits into exactly three
        // parts.
        var parts = stored.Split('.');
        if (parts.Length != 3 || !int.TryParse(parts[0], out var iterations))
        {
            return false;
        }
        var salt = Convert.FromBase64String(parts[1]);
        var expected = Convert.FromBase64String(parts[2]);
        // Deriving as many bytes as were stored gives the comparison two arrays of equal length.
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
