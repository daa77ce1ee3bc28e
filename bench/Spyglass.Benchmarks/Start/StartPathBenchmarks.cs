using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Spyglass.Engine.Resources;
using Spyglass.Game.Core;
using Spyglass.Game.UiKit;
using Spyglass.Platform.Content;
using Spyglass.Testing;

namespace Spyglass.Benchmarks.Start;

/// <summary>
/// The way to the home menu without a window: the whole game put together on the test fakes, booted and
/// run until the menu has faded in (what the first frames cost on the CPU, fonts and GPU aside); and the
/// pictures those frames ask for on their own: a UI look decoded from the built content against painting
/// it, an icon decoded from QOI against the same icon as PNG.
/// </summary>
[MemoryDiagnoser]
public class StartPathBenchmarks
{
    private string bakedKey = null!;
    private byte[] bakedQoi = null!;
    private byte[] iconQoi = null!;
    private byte[] iconPng = null!;

    [GlobalSetup]
    public unsafe void Setup()
    {
        var content = GameContentPaths.RequireBuiltContent();
        var art = Path.Combine(content, UiArt.BakedFolder);
        // The home menu's largest look: the daily-reward card.
        var entry = File.ReadAllLines(Path.Combine(art, UiArt.BakedIndexFile)).Select(l => l.Split('\t'))
            .First(e => e[1].StartsWith("panel:860x760:", StringComparison.Ordinal));
        bakedKey = entry[1];
        bakedQoi = File.ReadAllBytes(Path.Combine(art, entry[0]));
        iconQoi = File.ReadAllBytes(Path.Combine(content, "ui", "icons", "compass.qoi"));
        var icon = QoiDecoder.Decode(iconQoi);
        fixed (byte* pixels = icon.Rgba)
        fixed (byte* png8 = ".png\0"u8)
        {
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var png = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)png8, &size);
            iconPng = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib_cs.Raylib.MemFree(png);
        }
    }

    [Benchmark]
    public bool BootToHomeMenu()
    {
        using var g = new GameHarness().Boot();
        g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.MAIN_MENU) && !g.IsLoaded(SceneIndexes.SPLASH), 20, "the home menu");
        return g.IsLoaded(SceneIndexes.MAIN_MENU);
    }

    [Benchmark(Baseline = true)]
    public byte[] PaintLook() => UiArtPainter.Read(bakedKey).Paint();

    [Benchmark]
    public byte[] DecodeBakedLook() => QoiDecoder.Decode(bakedQoi).Rgba;

    [Benchmark]
    public byte[] DecodeIconPng() => ImageDecoding.DecodeStb(iconPng, "compass").Rgba;

    [Benchmark]
    public byte[] DecodeIconQoi() => ImageDecoding.DecodeQoi(iconQoi, "compass").Rgba;
}
