using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Draws a mipmapped texture from the one level that suits the size it is drawn at, filtered bilinearly,
/// instead of blending two levels per pixel (trilinear). Software GL pays that blend on the CPU for every
/// pixel; picking the nearest level per draw looks the same to the eye. Quads drawn at more than one
/// scale in one command, and triangles, keep trilinear filtering. Main thread (needs the GL context).
/// </summary>
public sealed unsafe class MipLevelChoice
{
    private const uint Texture2D = 0x0DE1, MinLod = 0x813A, MaxLod = 0x813B, MinFilter = 0x2801;
    private const int LinearMipmapNearest = 0x2701, LinearMipmapLinear = 0x2703;
    private const float AllLevels = 1000;
    /// <summary>What <see cref="LevelFor"/> answers when no one level fits: draw trilinear.</summary>
    public const int Trilinear = -1;

    private static readonly nint IntSlot = RaylibGl.Slot("glTexParameteri"), FloatSlot = RaylibGl.Slot("glTexParameterf");
    private static delegate* unmanaged<uint, uint, int, void> TexParameteri => (delegate* unmanaged<uint, uint, int, void>)RaylibGl.Read(IntSlot);
    private static delegate* unmanaged<uint, uint, float, void> TexParameterf => (delegate* unmanaged<uint, uint, float, void>)RaylibGl.Read(FloatSlot);
    // Level set per texture id. A stale entry (an id unloaded and given to a new texture) only costs a
    // trilinear draw: the new texture starts trilinear, and any other level is set afresh.
    private readonly Dictionary<uint, int> inUse = new();

    /// <summary>False where raylib's GL loader does not export glTexParameteri and glTexParameterf: every draw stays trilinear.</summary>
    public static bool IsAvailable => TexParameteri != null && TexParameterf != null;

    /// <summary>Sets <paramref name="gpu"/> up for drawing <paramref name="vertices"/> (quads when <paramref name="perShape"/> is 4).</summary>
    internal void Prepare(Texture2D gpu, ReadOnlySpan<DrawVertex> vertices, int perShape)
    {
        if (gpu.Mipmaps <= 1 || !IsAvailable) return;
        var level = perShape == 4 ? LevelFor(vertices, gpu.Width, gpu.Height, gpu.Mipmaps) : Trilinear;
        if (inUse.TryGetValue(gpu.Id, out var current) ? current == level : level == Trilinear) return;
        // Texture state is read when the batch is drawn: draw what came before with the old state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(gpu.Id);
        // The level of detail is clamped rather than the base level moved: moving the base level makes
        // software GL lay the whole texture out again, a second copy of it while it lasts.
        TexParameterf(Texture2D, MinLod, level == Trilinear ? -AllLevels : level);
        TexParameterf(Texture2D, MaxLod, level == Trilinear ? AllLevels : level);
        TexParameteri(Texture2D, MinFilter, level == Trilinear ? LinearMipmapLinear : LinearMipmapNearest);
        Rlgl.DisableTexture();
        inUse[gpu.Id] = level;
    }

    /// <summary>
    /// The level GL's nearest-level rule picks for these quads (texels per pixel, as a power of two,
    /// rounded), or <see cref="Trilinear"/> when the quads disagree.
    /// </summary>
    public static int LevelFor(ReadOnlySpan<DrawVertex> quads, int width, int height, int levels)
    {
        var level = Trilinear;
        for (var q = 0; q + 4 <= quads.Length; q += 4)
        {
            var l = QuadLevel(quads.Slice(q, 4), width, height, levels);
            if (level != Trilinear && l != level) return Trilinear;
            level = l;
        }
        return level;
    }

    private static int QuadLevel(ReadOnlySpan<DrawVertex> v, int width, int height, int levels)
    {
        // Texels covered per pixel along the quad's two sides (top edge, left edge).
        var across = Vector2.Distance(v[0].Position, v[1].Position);
        var down = Vector2.Distance(v[0].Position, v[3].Position);
        if (across <= 0 || down <= 0) return 0;
        var du = (v[1].Uv - v[0].Uv) * new Vector2(width, height);
        var dv = (v[3].Uv - v[0].Uv) * new Vector2(width, height);
        var rho = MathF.Max(du.Length() / across, dv.Length() / down);
        if (rho <= 1.4142135f) return 0; // lod at or under 0.5: the picture itself
        return Math.Min(levels - 1, (int)MathF.Ceiling(MathF.Log2(rho) + 0.5f) - 1);
    }
}
