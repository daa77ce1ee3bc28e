using System.Security.Cryptography;
using System.Text;

namespace Spyglass.Server.Rules;

/// <summary>Device ids and session tickets are credentials: only their hashes are stored or compared.</summary>
public static class Secrets
{
    public static string Hash(string secret) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>256 random bits, URL-safe base64 (43 characters).</summary>
    public static string NewTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A player id: 16 upper-case hex digits.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>16–64 characters of [0-9A-Za-z_-].</summary>
    public static bool IsValidDeviceId(string? id)
    {
        if (id is null || id.Length is < 16 or > 64) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-')) return false;
        return true;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
