using System.Globalization;

namespace Spyglass;

/// <summary>The command line, checked. Parse never throws: a bad flag comes back as an error text.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        usage: spyglass [options]
          --data-dir DIR          keep the save, preferences and caches in DIR
          --window WxH            window size in pixels (default 540x960, at least 360x480)
          --screenshot FILE.png   write a PNG of one frame and exit
          --after-frames N        which frame the screenshot shows (default 60)
          --content DIR|URL       where level content comes from (a folder or an http(s) address)
          --level N               start at level N
          --print-save FILE       print a save file in readable form and exit
          --help                  show this text
        """;

    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    public int AfterFrames { get; init; } = 60;
    public string? Content { get; init; }
    public int? Level { get; init; }
    public string? PrintSavePath { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>The content source as an http(s) address, when it is one (else a folder).</summary>
    public Uri? ContentUrl => Content is not null && Uri.TryCreate(Content, UriKind.Absolute, out var u) && IsHttp(u) ? u : null;

    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        var afterFramesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (flag is "--help" or "-h") { o = o with { ShowHelp = true }; continue; }
            if (!flag.StartsWith("--", StringComparison.Ordinal)) return (null, $"unexpected argument '{flag}'");
            if (flag is not ("--data-dir" or "--window" or "--screenshot" or "--after-frames" or "--content" or "--level" or "--print-save"))
                return (null, $"unknown flag {flag}");
            if (i + 1 >= args.Count || args[i + 1].Length == 0) return (null, $"{flag} needs a value");
            var value = args[++i];
            switch (flag)
            {
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--window":
                    if (!TryParseSize(value, out var w, out var h))
                        return (null, $"--window wants WIDTHxHEIGHT in pixels, e.g. 540x960, not '{value}'");
                    if (w < 360 || h < 480) return (null, $"--window must be at least 360x480, not {w}x{h}");
                    if (w > 16384 || h > 16384) return (null, $"--window {w}x{h} is larger than any screen");
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return (null, $"--screenshot writes a PNG: give a file name ending in .png, not '{value}'");
                    o = o with { ScreenshotPath = value };
                    break;
                case "--after-frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return (null, $"--after-frames wants a whole number of frames, 1 or more, not '{value}'");
                    o = o with { AfterFrames = n };
                    afterFramesGiven = true;
                    break;
                case "--content":
                    var isUrl = Uri.TryCreate(value, UriKind.Absolute, out var uri) && IsHttp(uri);
                    if (!isUrl && value.Contains("://", StringComparison.Ordinal))
                        return (null, $"--content takes a folder or an http(s) address, not '{value}'");
                    if (!isUrl && !Directory.Exists(value))
                        return (null, $"--content folder '{value}' does not exist");
                    o = o with { Content = value };
                    break;
                case "--level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                        return (null, $"--level wants a level number, 1 or more, not '{value}'");
                    o = o with { Level = level };
                    break;
                case "--print-save":
                    o = o with { PrintSavePath = value };
                    break;
            }
        }
        if (afterFramesGiven && o.ScreenshotPath is null) return (null, "--after-frames only goes with --screenshot");
        return (o, null);
    }

    private static bool IsHttp(Uri? uri) => uri is not null && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }
}
