using System.Runtime.InteropServices;

namespace Spyglass.Engine.Rendering;

/// <summary>
/// A copy of the commands of a draw list (with their vertices and the clear colour), to tell which
/// commands a later frame repeats unchanged at the same place. A renderer keeps what such repeated
/// runs drew and shows it again instead of drawing it anew. Reuses its buffers, so steady frames don't allocate.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] commands = new DrawCommand[64];
    private DrawVertex[] vertices = new DrawVertex[1024];
    private Color clearColor;

    /// <summary>How many commands the snapshot holds; 0 when empty.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Copies the commands of <paramref name="list"/>, their vertices and its clear colour.</summary>
    public void Take(DrawList list)
    {
        var count = list.CommandCount;
        var vertexCount = list.VertexCount;
        if (commands.Length < count) commands = new DrawCommand[Math.Max(count, commands.Length * 2)];
        if (vertices.Length < vertexCount) vertices = new DrawVertex[Math.Max(vertexCount, vertices.Length * 2)];
        list.Commands.CopyTo(commands);
        list.Vertices.CopyTo(vertices);
        clearColor = list.ClearColor;
        Count = count;
    }

    /// <summary>
    /// Whether <paramref name="list"/> holds as many commands as the snapshot, under the same clear colour,
    /// and from command <paramref name="from"/> on the same ones.
    /// </summary>
    public bool Matches(DrawList list, int from = 0)
    {
        if (list.CommandCount != Count || list.ClearColor != clearColor) return false;
        for (var i = Math.Max(0, from); i < Count; i++)
            if (!MatchesAt(list, i)) return false;
        return true;
    }

    /// <summary>Whether command <paramref name="index"/> of <paramref name="list"/> equals the snapshot's (vertices included) under the same clear colour.</summary>
    public bool MatchesAt(DrawList list, int index)
    {
        if (list.ClearColor != clearColor || index < 0 || index >= Count || index >= list.CommandCount) return false;
        ref readonly var a = ref list.Commands[index];
        ref readonly var b = ref commands[index];
        return SameCommand(a, b) &&
            (a.VertexCount == 0 || SameVertices(list.Vertices.Slice(a.VertexStart, a.VertexCount), vertices.AsSpan(b.VertexStart, b.VertexCount)));
    }

    private static bool SameCommand(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.VertexCount == b.VertexCount &&
        ReferenceEquals(a.Font, b.Font) && a.Bold == b.Bold && a.FontSize == b.FontSize && a.Spacing == b.Spacing &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.Position == b.Position && a.Rotation == b.Rotation &&
        a.Color == b.Color && a.Clip == b.Clip &&
        a.OutlineWidth == b.OutlineWidth && a.OutlineDiagonal == b.OutlineDiagonal && a.OutlineColor == b.OutlineColor;

    private static bool SameVertices(ReadOnlySpan<DrawVertex> a, ReadOnlySpan<DrawVertex> b) =>
        MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));
}
