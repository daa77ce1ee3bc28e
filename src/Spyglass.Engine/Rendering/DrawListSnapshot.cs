using System.Runtime.InteropServices;

namespace Spyglass.Engine.Rendering;

/// <summary>
/// A copy of the opening commands of a draw list (with their vertices and the clear colour), to tell
/// how many commands a later frame repeats unchanged. A renderer keeps what such a repeated opening
/// drew and shows it again instead of drawing it anew. Reuses its buffers, so steady frames don't allocate.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] commands = new DrawCommand[64];
    private DrawVertex[] vertices = new DrawVertex[1024];
    private Color clearColor;

    /// <summary>How many commands the snapshot holds; 0 when empty.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Copies the first <paramref name="count"/> commands of <paramref name="list"/> (all of them when it has fewer).</summary>
    public void Take(DrawList list, int count)
    {
        var source = list.Commands;
        count = Math.Clamp(count, 0, source.Length);
        var vertexCount = 0;
        for (var i = 0; i < count; i++) vertexCount = Math.Max(vertexCount, source[i].VertexStart + source[i].VertexCount);
        if (commands.Length < count) commands = new DrawCommand[Math.Max(count, commands.Length * 2)];
        if (vertices.Length < vertexCount) vertices = new DrawVertex[Math.Max(vertexCount, vertices.Length * 2)];
        source[..count].CopyTo(commands);
        list.Vertices[..vertexCount].CopyTo(vertices);
        clearColor = list.ClearColor;
        Count = count;
    }

    /// <summary>
    /// How many of the first commands of <paramref name="list"/> (at most <paramref name="max"/>) equal
    /// the snapshot's, vertices included; 0 when the clear colour differs.
    /// </summary>
    public int MatchingPrefix(DrawList list, int max)
    {
        if (list.ClearColor != clearColor) return 0;
        var current = list.Commands;
        var n = Math.Min(Math.Min(max, Count), current.Length);
        var listVertices = list.Vertices;
        for (var i = 0; i < n; i++)
        {
            ref readonly var a = ref current[i];
            ref readonly var b = ref commands[i];
            if (!SameCommand(a, b)) return i;
            if (a.VertexCount > 0 && !SameVertices(listVertices.Slice(a.VertexStart, a.VertexCount), vertices.AsSpan(b.VertexStart, b.VertexCount)))
                return i;
        }
        return n;
    }

    private static bool SameCommand(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.VertexCount == b.VertexCount &&
        ReferenceEquals(a.Font, b.Font) && a.Bold == b.Bold && a.FontSize == b.FontSize && a.Spacing == b.Spacing &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.Position == b.Position && a.Rotation == b.Rotation &&
        a.Color == b.Color && a.Clip == b.Clip;

    private static bool SameVertices(ReadOnlySpan<DrawVertex> a, ReadOnlySpan<DrawVertex> b) =>
        MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));
}
