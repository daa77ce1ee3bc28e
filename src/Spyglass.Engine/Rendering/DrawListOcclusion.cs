using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Rendering;

/// <summary>What a frame's draw list can leave out because something opaque drawn later hides it.</summary>
public static class DrawListOcclusion
{
    /// <summary>
    /// The index of the last command, outside any clip, with an upright quad that is opaque (tint and
    /// picture) and covers the whole <paramref name="width"/> × <paramref name="height"/> window (a
    /// splash, a screen faded out): nothing before it shows. 0 when there is none.
    /// </summary>
    /// <param name="isOpaque">whether every pixel of a texture is fully opaque</param>
    public static int FirstVisible(DrawList list, float width, float height, Func<Texture, bool> isOpaque) =>
        FirstVisible(list, width, height, isOpaque, out _);

    /// <summary>
    /// As <see cref="FirstVisible(DrawList, float, float, Func{Texture, bool})"/>; <paramref name="coversWindow"/>
    /// tells whether that command is such a quad (false for 0 when nothing covers the window), so clearing
    /// the window before drawing it is wasted work.
    /// </summary>
    public static int FirstVisible(DrawList list, float width, float height, Func<Texture, bool> isOpaque, out bool coversWindow)
    {
        coversWindow = false;
        var commands = list.Commands;
        var depth = 0;
        var first = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.Kind == DrawKind.PushClip) depth++;
            else if (cmd.Kind == DrawKind.PopClip) depth = Math.Max(0, depth - 1);
            else if (cmd.Kind == DrawKind.Quads && depth == 0 && cmd.Texture is not null &&
                CoversWindow(list.Vertices.Slice(cmd.VertexStart, cmd.VertexCount), width, height) && isOpaque(cmd.Texture))
            {
                first = i;
                coversWindow = true;
            }
        }
        return first;
    }

    /// <summary>
    /// Whether command <paramref name="index"/> is one plain opaque quad: the white texture, every corner
    /// <paramref name="colour"/> at full strength. When it covers the window (a full fade), a clear to that
    /// colour gives the same pixels for less work: software GL also compiles a shader at its first quad,
    /// which would otherwise hold up the first frame.
    /// </summary>
    public static bool IsSolidColour(DrawList list, int index, out Color32 colour)
    {
        colour = default;
        if ((uint)index >= (uint)list.CommandCount) return false;
        ref readonly var cmd = ref list.Commands[index];
        if (cmd.Kind != DrawKind.Quads || cmd.Texture != Texture.White || cmd.VertexCount != 4) return false;
        var v = list.Vertices.Slice(cmd.VertexStart, 4);
        colour = v[0].Color;
        return colour.A == 255 && v[1].Color == colour && v[2].Color == colour && v[3].Color == colour;
    }

    private static bool CoversWindow(ReadOnlySpan<DrawVertex> quads, float width, float height)
    {
        for (var q = 0; q + 4 <= quads.Length; q += 4)
        {
            var (tl, tr, br, bl) = (quads[q], quads[q + 1], quads[q + 2], quads[q + 3]);
            if (tl.Color.A != 255 || tr.Color.A != 255 || br.Color.A != 255 || bl.Color.A != 255) continue;
            // Upright (not turned), and reaching every edge of the window.
            if (tl.Position.Y != tr.Position.Y || bl.Position.Y != br.Position.Y || tl.Position.X != bl.Position.X || tr.Position.X != br.Position.X) continue;
            var (x0, x1) = (MathF.Min(tl.Position.X, tr.Position.X), MathF.Max(tl.Position.X, tr.Position.X));
            var (y0, y1) = (MathF.Min(tl.Position.Y, bl.Position.Y), MathF.Max(tl.Position.Y, bl.Position.Y));
            if (x0 <= 0 && y0 <= 0 && x1 >= width && y1 >= height) return true;
        }
        return false;
    }
}
