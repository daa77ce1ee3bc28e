using System.Security.Cryptography;
using Spyglass.Engine.Objects;

namespace Spyglass.Platform.Content;

/// <summary>
/// The level content built last, kept by its key and the SHA-256 of its bundle and handed out again:
/// replaying a level, the next level of the same sheet, and each test game of a run skip decoding,
/// building and uploading the same pictures again. It is the template the round on screen uses, so
/// keeping it costs nothing while that round is shown. Thread-safe.
/// </summary>
internal static class LastLevelContent
{
    private static readonly object Gate = new();
    private static (string key, byte[] hash, Template template)? last;

    public static byte[] Hash(byte[] bundle) => SHA256.HashData(bundle);

    public static Template? Find(string key, byte[] hash)
    {
        lock (Gate)
            return last is { } l && l.key == key && l.hash.AsSpan().SequenceEqual(hash) ? l.template : null;
    }

    /// <summary>Forgets the kept content, so the next load does all its work again (benchmarks).</summary>
    internal static void Forget()
    {
        lock (Gate) last = null;
    }

    public static Template Keep(string key, byte[] hash, Template template)
    {
        lock (Gate) last = (key, hash, template);
        return template;
    }
}
