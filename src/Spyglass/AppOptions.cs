/*
 * Turns the argument list into one immutable record that Program and GameBootstrap read. Parse
 * looks each argument up in the flag table and hands its value to that entry's reader, which
 * either swaps the record for a changed copy or returns an error text. The first error ends the
 * parse. Once all arguments are read, Check tests the combinations, so the order of flags on the
 * command line does not matter. A nullable property left null means its flag was not given.
 */
using System.Globalization;
using Spyglass.Game.Core;
using Spyglass.Platform.Ads;

namespace Spyglass;

/// <summary>
/// The command line, checked. Parse never throws: a bad flag comes back as an error text. Each flag is
/// one line of <see cref="Flags"/>: its name, what its value looks like, its help line and how it reads
/// the value (returning an error text or null); the usage is made from the same table. A table of our
/// own rather than a parser package: every flag takes one value or none, and the messages name what is
/// wrong in the game's words ("--window must be at least 360x480, not 200x300"), which scripts and
/// tests match on.
/// </summary>
public sealed record AppOptions
{
    /// <summary>
    /// Null lets Program look for the platform's default data folder.
    /// </summary>
    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    public int AfterFrames { get; init; } = 60;
    /// <summary>
    /// Kept as typed once ReadContent has accepted it; ContentUrl works out again whether it is an
    /// address.
    /// </summary>
    public string? Content { get; init; }
    public int? Level { get; init; }
    public string? PrintSavePath { get; init; }
    public string? WriteSavePath { get; init; }
    public string? UiTreePath { get; init; }
    public int? Play { get; init; }
    public SceneIndexes? Open { get; init; }
    /// <summary>
    /// Set together with Open by ReadOpen, and it reaches the game only through ScriptedStart.
    /// </summary>
    public PopUpType? OpenPopUp { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Enough by itself to make ScriptedStart non-null, even with neither Play nor Open.
    /// </summary>
    public float? RoundSeconds { get; init; }
    /// <summary>--network: true online, false offline, null to ask the machine.</summary>
    public bool? Online { get; init; }
    /// <summary>--backend: the leaderboard server (null: none, every request fails as "no backend configured").</summary>
    public Uri? Backend { get; init; }

    /// <summary>--social: the issuer of the sign-in provider (null: no social sign-in).</summary>
    public Uri? Social { get; init; }
    public bool Verbose { get; init; }
    /// <summary>--ads: how the house ads behave (normally, always ready, never there).</summary>
    public HouseAdsAvailability Ads { get; init; } = HouseAdsAvailability.Normal;
    /// <summary>
    /// In seconds; a value from the command line lies between 1 and 600.
    /// </summary>
    public float AdSeconds { get; init; } = HouseAdsOptions.DefaultViewSeconds;
    public bool ShowHelp { get; init; }

    /// <summary>
    /// AfterFrames has a default, so its value cannot tell whether the flag was typed. This lets
    /// Check refuse "--after-frames 60" without --screenshot, though 60 is also the default.
    /// </summary>
    private bool AfterFramesGiven { get; init; }

    /// <summary>The content source as an http(s) address, when it is one (else a folder).</summary>
    public Uri? ContentUrl => Content is not null && Uri.TryCreate(Content, UriKind.Absolute, out var u) && IsHttp(u) ? u : null;

    /// <summary>Anything a script asked the start to be (null for a player's ordinary start).</summary>
    public ScriptedStartSettings? ScriptedStart => Play is null && Open is null && RoundSeconds is null
        ? null
        : new ScriptedStartSettings { Play = Play, Open = Open, OpenPopUp = OpenPopUp, RoundSeconds = RoundSeconds };

    /// <summary>
    /// The record cannot be changed in place, so a reader gets the caller's variable by reference
    /// and assigns a new copy to it. Null means the value was accepted; on an error text the
    /// variable is left as it was.
    /// </summary>
    private delegate string? Reader(ref AppOptions o, string value);

    /// <summary>A flag: a null <paramref name="Value"/> makes it a switch without a value.</summary>
    private sealed record Flag(string Name, string? Value, string Help, Reader Read);

    /// <summary>
    /// To add a flag, add an entry here: Parse finds it by exact, case-sensitive name and the usage
    /// text picks it up. The order here is the order of the help lines.
    /// </summary>
    private static readonly Flag[] Flags =
    [
        new("--data-dir", "DIR", "keep the save, preferences and caches in DIR", (ref AppOptions o, string v) => Set(ref o, o with { DataDir = v })),
        new("--window", "WxH", "window size in pixels (default 540x960, at least 360x480)", ReadWindow),
        new("--screenshot", "FILE.png", "write a PNG of one frame and exit", ReadScreenshot),
        new("--after-frames", "N", "which frame the screenshot shows (default 60)", ReadAfterFrames),
        new("--content", "DIR|URL", "where level content comes from (a folder or an http(s) address)", ReadContent),
        new("--level", "N", "load level N, report it and exit", (ref AppOptions o, string v) =>
            Whole(v, 1, out var n) ? Set(ref o, o with { Level = n }) : $"--level wants a level number, 1 or more, not '{v}'"),
        new("--print-save", "FILE", "print a save file in readable form and exit", (ref AppOptions o, string v) => Set(ref o, o with { PrintSavePath = v })),
        new("--write-save", "FILE.json", "write the data folder's save from JSON in --print-save's form and exit", ReadWriteSave),
        new("--ui-tree", "FILE", "keep FILE replaced with what is on screen (JSON), for scripts", ReadUiTree),
        new("--play", "N", "skip the splash and start level N", (ref AppOptions o, string v) =>
            Whole(v, 1, out var n) ? Set(ref o, o with { Play = n }) : $"--play wants a level number, 1 or more, not '{v}'"),
        new("--open", "SCENE[:POPUPTYPE]", "skip the splash and open a scene over the home menu (01_Store, PopUp:Hearts, 6:Hearts)", ReadOpen),
        new("--seed", "N", "seed the game's random source", (ref AppOptions o, string v) =>
            Whole(v, 0, out var n) ? Set(ref o, o with { Seed = n }) : $"--seed wants a whole number, 0 or more, not '{v}'"),
        new("--round-seconds", "S", "every round lasts S seconds", ReadRoundSeconds),
        new("--network", "online|offline", "what the game is told about the internet (default: ask the machine)", ReadNetwork),
        new("--backend", "URL", "the leaderboard server, e.g. http://127.0.0.1:5080 (plain http only on this machine)", ReadBackend),
        new("--social", "URL", "the sign-in provider's issuer, e.g. http://127.0.0.1:5090 (plain http only on this machine)", ReadSocial),
        new("--ads", "ready|none", "rewarded ads always ready, or never there (default: a short load, a cooldown after each view)", ReadAds),
        new("--ad-seconds", "S", "a rewarded ad lasts S seconds (default 15)", ReadAdSeconds),
        new("--verbose", null, "also print information lines (they always go to the log file)", (ref AppOptions o, string _) => Set(ref o, o with { Verbose = true })),
        new("--help", null, "show this text", (ref AppOptions o, string _) => Set(ref o, o with { ShowHelp = true })),
    ];

    /// <summary>
    /// Static initializers run from top to bottom, so this must stay below Flags; above it,
    /// MakeUsage would find the table still null.
    /// </summary>
    public static string Usage { get; } = MakeUsage();

    /// <summary>
    /// One half of the result is null: the options on an error, the error on success. For "--window
    /// 400x600 --verbose", the first pass takes two arguments and sets the size, the second takes
    /// one and sets Verbose. A flag given twice keeps the later value.
    /// </summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // The short form is renamed before the test for "--", which it would otherwise fail.
            var name = args[i] == "-h" ? "--help" : args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal)) return (null, $"unexpected argument '{name}'");
            var flag = Array.Find(Flags, f => f.Name == name);
            if (flag is null) return (null, $"unknown flag {name}");
            var value = "";
            if (flag.Value is not null)
            {
                // An empty argument counts as missing, so readers of flags with a value never see
                // an empty string.
                if (i + 1 >= args.Count || args[i + 1].Length == 0) return (null, $"{name} needs a value");
                // Moving the index past the value keeps the loop from reading it as the next flag.
                value = args[++i];
            }
            if (flag.Read(ref o, value) is { } error) return (null, error);
        }
        // Runs only after the last argument, when both flags of a forbidden pair have been seen.
        return o.Check() is { } problem ? (null, problem) : (o, null);
    }

    // Rules between flags.
    private string? Check()
    {
        if (AfterFramesGiven && ScreenshotPath is null) return "--after-frames only goes with --screenshot";
        if (Play is not null && Open is not null) return "--play and --open both choose the first screen: give one of them";
        if (Level is not null && (Play is not null || Open is not null)) return "--level is a check that ends by itself: it does not go with --play or --open";
        return null;
    }

    /// <summary>
    /// Stores the changed copy and returns the null that means success, so a reader can do both in
    /// a single expression.
    /// </summary>
    private static string? Set(ref AppOptions o, AppOptions changed)
    {
        o = changed;
        return null;
    }

    private static string? ReadWindow(ref AppOptions o, string v)
    {
        if (!TryParseSize(v, out var w, out var h)) return $"--window wants WIDTHxHEIGHT in pixels, e.g. 540x960, not '{v}'";
        // Both limits must hold: 360x480 passes, while 400x400 fails on its height. The message
        // repeats the parsed numbers rather than the typed text.
        if (w < 360 || h < 480) return $"--window must be at least 360x480, not {w}x{h}";
        if (w > 16384 || h > 16384) return $"--window {w}x{h} is larger than any screen";
        return Set(ref o, o with { WindowWidth = w, WindowHeight = h });
    }

    private static string? ReadScreenshot(ref AppOptions o, string v) =>
        v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? Set(ref o, o with { ScreenshotPath = v })
            : $"--screenshot writes a PNG: give a file name ending in .png, not '{v}'";

    private static string? ReadAfterFrames(ref AppOptions o, string v) =>
        Whole(v, 1, out var n)
            ? Set(ref o, o with { AfterFrames = n, AfterFramesGiven = true })
            : $"--after-frames wants a whole number of frames, 1 or more, not '{v}'";

    /// <summary>
    /// An http(s) address is taken without contacting it, while a folder must already exist.
    /// </summary>
    private static string? ReadContent(ref AppOptions o, string v)
    {
        var isUrl = Uri.TryCreate(v, UriKind.Absolute, out var uri) && IsHttp(uri);
        if (!isUrl && v.Contains("://", StringComparison.Ordinal)) return $"--content takes a folder or an http(s) address, not '{v}'";
        if (!isUrl && !Directory.Exists(v)) return $"--content folder '{v}' does not exist";
        return Set(ref o, o with { Content = v });
    }

    private static string? ReadWriteSave(ref AppOptions o, string v) =>
        v.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
            ? Set(ref o, o with { WriteSavePath = v })
            : $"--write-save reads JSON: give a file name ending in .json, not '{v}'";

    private static string? ReadUiTree(ref AppOptions o, string v)
    {
        if (Directory.Exists(v)) return $"--ui-tree wants a file to write, and '{v}' is a folder";
        // The full path comes first because a bare "tree.json" has an empty folder part; made
        // absolute, it yields the current folder. Only the folder has to exist, not the file.
        var folder = Path.GetDirectoryName(Path.GetFullPath(v));
        if (folder is null || !Directory.Exists(folder)) return $"--ui-tree: the folder of '{v}' does not exist";
        return Set(ref o, o with { UiTreePath = v });
    }

    private static string? ReadOpen(ref AppOptions o, string v)
    {
        // ParseOpen splits the scene from the optional pop-up; when it returns an error, the
        // options stay unchanged.
        var (scene, popUp, error) = ScriptedStartSettings.ParseOpen(v);
        return error ?? Set(ref o, o with { Open = scene, OpenPopUp = popUp });
    }

    private static string? ReadRoundSeconds(ref AppOptions o, string v)
    {
        // Only digits and a decimal point are allowed, with a point in every locale: "1.5" passes,
        // "-5" and "1e3" do not. The parser still accepts "NaN", and every comparison with NaN is
        // false, so the negated !(s >= 1) refuses it where s < 1 would let it through.
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !(s >= 1) || s > 3600)
            return $"--round-seconds wants seconds between 1 and 3600, not '{v}'";
        return Set(ref o, o with { RoundSeconds = s });
    }

    private static string? ReadNetwork(ref AppOptions o, string v) => v switch
    {
        "online" => Set(ref o, o with { Online = true }),
        "offline" => Set(ref o, o with { Online = false }),
        _ => $"--network is online or offline, not '{v}'",
    };

    private static string? ReadAds(ref AppOptions o, string v) => v switch
    {
        "ready" => Set(ref o, o with { Ads = HouseAdsAvailability.Ready }),
        "none" => Set(ref o, o with { Ads = HouseAdsAvailability.None }),
        _ => $"--ads is ready or none, not '{v}'",
    };

    private static string? ReadAdSeconds(ref AppOptions o, string v)
    {
        // Same parsing and NaN handling as in ReadRoundSeconds, with an upper limit of 600.
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !(s >= 1) || s > 600)
            return $"--ad-seconds wants seconds between 1 and 600, not '{v}'";
        return Set(ref o, o with { AdSeconds = s });
    }

    private static string? ReadBackend(ref AppOptions o, string v)
    {
        // Relative text stops here; for an absolute address IsAllowed decides, and its reason
        // becomes the error text.
        if (!Uri.TryCreate(v, UriKind.Absolute, out var url)) return $"--backend wants an http(s) address, not '{v}'";
        return Platform.Backend.HttpGameBackend.IsAllowed(url, out var why) ? Set(ref o, o with { Backend = url }) : $"--backend: {why}";
    }

    private static string? ReadSocial(ref AppOptions o, string v)
    {
        // Held to the same address rule as --backend.
        if (!Uri.TryCreate(v, UriKind.Absolute, out var url)) return $"--social wants an http(s) address, not '{v}'";
        return Platform.Backend.HttpGameBackend.IsAllowed(url, out var why) ? Set(ref o, o with { Social = url }) : $"--social: {why}";
    }

    /// <summary>
    /// Digits only: a sign, a space or a separator fails, and so does a number too big for an int,
    /// such as 2147483648. With min 1, "0" parses but is still refused.
    /// </summary>
    private static bool Whole(string v, int min, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min;

    private static bool IsHttp(Uri? uri) => uri is not null && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both outputs need a value up front, since the && chain below can stop before either
        // parse runs.
        width = height = 0;
        // "540x960" gives two parts; "540" gives one and "1x2x3" three, which the length test
        // refuses. "x960" has an empty first part, which does not parse.
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    private static string MakeUsage()
    {
        var lines = Flags.Select(f => (left: f.Value is null ? f.Name : $"{f.Name} {f.Value}", f.Help)).ToArray();
        // The longest left column, such as "--network online|offline", has 24 characters, so the
        // width is 26 and each help text starts after 28, counting the two-space indent.
        var width = lines.Max(l => l.left.Length) + 2;
        return "usage: spyglass [options]\n" + string.Join('\n', lines.Select(l => "  " + l.left.PadRight(width) + l.Help));
    }
}
