using System.IO.Compression;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Game.Platform;
using Spyglass.Platform.Content;

namespace Spyglass.Benchmarks.Loading;

/// <summary>
/// One sheet from the built content folder: the content service from asking to the template being
/// ready (read, SHA-256 check, inflate, decode, textures, template), against decoding the same QOI
/// pictures, already inflated in memory, and making their textures on one thread. The frame loop is
/// polled as fast as it goes, so the figure is the service's own work, not a frame's wait. The service
/// keeps the content it built last and hands it out again for the same bundle; each iteration starts
/// without it, so every one does the whole load (<see cref="ServiceToTemplateAgain"/> is the replay).
/// The art is one QOI stream: it inflates on one thread while another decodes behind it.
/// Goal: at most 2× the raw decode, and a median of at most 150 ms. Needs the built content
/// (dotnet build Spyglass.slnx); SPYGLASS_LEVELS points elsewhere.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelLoadBenchmarks
{
    private GameInstance game = null!;
    private ContentService service = null!;
    private List<byte[]> pictures = null!;

    [Params("Sheet_3", "Sheet_6")]
    public string Key { get; set; } = "Sheet_6";

    [GlobalSetup]
    public void Setup()
    {
        var folder = Environment.GetEnvironmentVariable("SPYGLASS_LEVELS") ?? ContentLocations.FindBuiltLevels()
            ?? throw new InvalidOperationException("no built level content: run dotnet build Spyglass.slnx first");
        game = new GameInstance(new GameOptions());
        game.Scenes.Register(0, "Empty", _ => { });
        game.Boot();
        service = ContentService.FromFolder(game, folder);

        // The raw side gets exactly the pictures the sheet names, inflated beforehand.
        using var zip = ZipFile.OpenRead(Path.Combine(folder, Key + ".bundle"));
        using var manifest = JsonDocument.Parse(Read(zip, "sheet.json"));
        var names = new List<string> { manifest.RootElement.GetProperty("Art").GetProperty("Picture").GetString()! };
        names.AddRange(manifest.RootElement.GetProperty("Objects").EnumerateArray().Select(o => o.GetProperty("Picture").GetString()!));
        pictures = names.Distinct().Select(n => Read(zip, n)).ToList();
    }

    private static byte[] Read(ZipArchive zip, string name)
    {
        using var s = zip.GetEntry(name)!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int RawDecodeAndTextures()
    {
        var n = 0;
        foreach (var bytes in pictures)
        {
            var image = QoiDecoder.Decode(bytes);
            n += new Texture("raw", image.Width, image.Height, image.Rgba).Width;
        }
        return n;
    }

    [IterationSetup(Target = nameof(ServiceToTemplate))]
    public void Forget() => LastLevelContent.Forget();

    [Benchmark]
    public Template ServiceToTemplate() => Load();

    /// <summary>The same sheet again (a replay, the next level of the sheet): the kept content.</summary>
    [Benchmark]
    public Template ServiceToTemplateAgain() => Load();

    private Template Load()
    {
        var op = service.LoadTemplateAsync(Key);
        while (!op.IsDone)
        {
            Thread.Yield();
            game.RunFrame(1 / 60f);
        }
        return op.Status == ContentStatus.Succeeded ? op.Result! : throw new InvalidOperationException(op.Error);
    }

    [GlobalCleanup]
    public void Cleanup() => service.Dispose();
}
