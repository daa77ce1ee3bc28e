using System.Runtime.CompilerServices;
using System.Text;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings handed to raylib, kept as long as the string lives: a label
/// draws the same string instance every frame, so steady frames convert nothing.
/// </summary>
internal static class Utf8Text
{
    private static readonly ConditionalWeakTable<string, byte[]> Cache = new();

    public static byte[] Get(string text) => Cache.GetValue(text, static s =>
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    });
}
