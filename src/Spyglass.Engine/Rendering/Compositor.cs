namespace Spyglass.Engine.Rendering;

/// <summary>
/// Collects the draw layers of all loaded scenes and emits them in draw order (scene load order, then
/// sort order, then registration order) into one <see cref="DrawList"/> per frame.
/// </summary>
public sealed class Compositor : IFrameSystem
{
    private readonly List<(IDrawLayer layer, long seq)> layers = new();
    private readonly List<(IDrawLayer layer, long seq)> sorted = new();
    private long seq;

    public DrawList DrawList { get; } = new();

    public void Add(IDrawLayer layer) => layers.Add((layer, seq++));

    public void Remove(IDrawLayer layer) => layers.RemoveAll(l => l.layer == layer);

    public int LayerCount => layers.Count;

    public void OnDraw()
    {
        DrawList.Clear();
        sorted.Clear();
        sorted.AddRange(layers);
        sorted.Sort(static (a, b) =>
        {
            var c = a.layer.SceneOrder.CompareTo(b.layer.SceneOrder);
            if (c == 0) c = a.layer.SortOrder.CompareTo(b.layer.SortOrder);
            return c != 0 ? c : a.seq.CompareTo(b.seq);
        });
        foreach (var (layer, _) in sorted)
            if (layer.IsVisible) layer.Emit(DrawList);
    }
}
