using Raylib_cs;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Hands the GPU mip levels made on the CPU, through the GL functions raylib itself calls (its GL
/// loader's function pointers). raylib's own API uploads only whole chains or generates levels on the
/// GPU, which under software GL costs a shader compile and a slow blit. Where a pointer is not
/// exported (not every build of raylib does), <see cref="IsAvailable"/> or <see cref="CanAllocate"/> is
/// false and the caller falls back to uploading the whole chain at once. Main thread (needs the GL context).
/// </summary>
internal static unsafe class MipLevelUpload
{
    private const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly nint ImageSlot = RaylibGl.Slot("glTexImage2D");
    private static readonly nint SubImageSlot = RaylibGl.Slot("glTexSubImage2D");
    private static readonly nint StorageSlot = RaylibGl.Slot("glTexStorage2D");
    private static readonly nint GenSlot = RaylibGl.Slot("glGenTextures");

    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D =>
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)RaylibGl.Read(ImageSlot);

    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D =>
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)RaylibGl.Read(SubImageSlot);

    private static delegate* unmanaged<uint, int, uint, int, int, void> TexStorage2D =>
        (delegate* unmanaged<uint, int, uint, int, int, void>)RaylibGl.Read(StorageSlot);

    private static delegate* unmanaged<int, uint*, void> GenTextures =>
        (delegate* unmanaged<int, uint*, void>)RaylibGl.Read(GenSlot);

    public static bool IsAvailable => TexImage2D != null;

    /// <summary>Whether a whole chain can be made at once and filled piece by piece (<see cref="Allocate"/>, <see cref="Put"/>).</summary>
    public static bool CanAllocate => TexStorage2D != null && TexSubImage2D != null && GenTextures != null;

    /// <summary>Sets level <paramref name="level"/> of texture <paramref name="id"/> to <paramref name="rgba"/> (width × height RGBA8).</summary>
    public static void Level(uint id, int level, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (TexImage2D == null) throw new InvalidOperationException("glTexImage2D is not reachable");
        Rlgl.EnableTexture(id);
        fixed (byte* p = rgba) TexImage2D(Texture2D, level, (int)Rgba8, width, height, 0, Rgba, UnsignedByte, p);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// A new texture with room for <paramref name="levels"/> levels of RGBA8, made in one piece. Made
    /// level by level instead, software GL first lays out the picture alone, then the whole chain beside
    /// it, and holds both until the texture is first drawn (32 MiB more for a 4096×2048 picture).
    /// Returns 0 when GL gave no texture.
    /// </summary>
    public static uint Allocate(int width, int height, int levels)
    {
        if (!CanAllocate) throw new InvalidOperationException("glTexStorage2D is not reachable");
        uint id;
        GenTextures(1, &id);
        if (id == 0) return 0;
        Rlgl.EnableTexture(id);
        TexStorage2D(Texture2D, levels, Rgba8, width, height);
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>Writes <paramref name="rgba"/> (width × height RGBA8) at (x, y) of level <paramref name="level"/> of the texture bound now.</summary>
    public static void Put(int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba) TexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, p);
    }
}
