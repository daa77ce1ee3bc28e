using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spyglass.Engine;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Benchmarks;

/// <summary>
/// What the window's renderer adds to every frame to find the still runs it draws from cached pictures:
/// comparing each command of a home-menu-sized draw list (a backdrop, 50 quads, 70 outlined-label text
/// commands, a clip) with the last frame's, then keeping a copy of the list; and the check of a whole
/// frame against the last drawn one that lets a still screen go undrawn. Should cost microseconds and
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListSnapshotBenchmark
{
    private readonly DrawList list = new();
    private readonly DrawListSnapshot snapshot = new();
    private readonly UnchangedFrames unchanged = new();
    private readonly FontAsset font = new("bench", "bench.ttf");
    private readonly string[] labels = ["50", "3", "Spyglass", "Play", "Map", "Album", "Ranks", "Settings"];

    [GlobalSetup]
    public void Setup()
    {
        var backdrop = new Texture("backdrop", 4, 4, new byte[64]);
        var icons = Enumerable.Range(0, 10).Select(i => new Texture("icon" + i, 4, 4, new byte[64])).ToArray();
        list.ClearColor = Color.Black;
        Quad(backdrop, 0, 0, 540, 960);
        for (var i = 0; i < 50; i++) Quad(icons[i % icons.Length], i * 7 % 500, i * 13 % 900, 60, 60);
        for (var i = 0; i < 70; i++)
            list.AddText(font, false, 38, 0, labels[i % labels.Length], new Vector2(i * 5 % 400, i * 11 % 900), 0, new Color32(43, 33, 64, 217));
        list.PushClip(new ScreenRect(0, 0, 540, 480));
        list.PopClip();
        snapshot.Take(list);
        unchanged.Drawn(list, 0, 540, 960);
    }

    private void Quad(Texture texture, float x, float y, float w, float h) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, new Color32(255, 255, 255, 255));

    [Benchmark]
    public int CompareAndKeep()
    {
        var still = 0;
        for (var i = 0; i < list.CommandCount; i++)
            if (snapshot.MatchesAt(list, i)) still++;
        snapshot.Take(list);
        return still;
    }

    // A still frame: every command matches, then it is noted as drawn (the worst case of the check).
    [Benchmark]
    public bool UnchangedFrameCheck()
    {
        var same = unchanged.CanSkip(list, 0, 540, 960);
        unchanged.Drawn(list, 0, 540, 960);
        return same;
    }
}
