using Raylib_cs;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Hands the GPU mip levels made on the CPU, through the glTexImage2D that raylib itself calls (its GL
/// loader's function pointer). raylib's own API uploads only whole chains or generates levels on the
/// GPU, which under software GL costs a shader compile and a slow blit. Where that pointer is not
/// exported (not every build of raylib does), <see cref="IsAvailable"/> is false and the caller falls
/// back to uploading the whole chain at once. Main thread (needs the GL context).
/// </summary>
internal static unsafe class MipLevelUpload
{
    private const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly nint Slot = RaylibGl.Slot("glTexImage2D");

    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D =>
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)RaylibGl.Read(Slot);

    public static bool IsAvailable => TexImage2D != null;

    /// <summary>Sets level <paramref name="level"/> of texture <paramref name="id"/> to <paramref name="rgba"/> (width × height RGBA8).</summary>
    public static void Level(uint id, int level, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (TexImage2D == null) throw new InvalidOperationException("glTexImage2D is not reachable");
        Rlgl.EnableTexture(id);
        fixed (byte* p = rgba) TexImage2D(Texture2D, level, (int)Rgba8, width, height, 0, Rgba, UnsignedByte, p);
        Rlgl.DisableTexture();
    }
}
