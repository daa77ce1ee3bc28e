/*
 * Puts the shared publish from PlayerBuild through what a player would meet: the folder's
 * contents, a start from the root folder, and a start with part of the content gone. OnScreen
 * builds the shell command, under xvfb-run where there is one, and Run executes it and works out
 * the app's exit code; the two must agree on the OwnExit marker. The published folder is shared
 * with other tests, so it is only read here, and screenshots, saves and the damaged copy go to
 * this instance's own temporary folder.
 */
using System.Diagnostics;

namespace Spyglass.Desktop.Tests;

/// <summary>The build a player gets: published for one platform, run from somewhere else entirely.</summary>
public sealed class PlayerBuildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-publish-").FullName;

    public void Dispose()
    {
        // The damaged copy holds symbolic links into the shared build; a recursive delete removes
        // the links and leaves their targets. An IOException only leaves the folder behind and
        // does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The command is pasted into a bash line as it stands, so callers must quote paths themselves.
    /// The text returned is all of stdout followed by all of stderr, not the order in which they
    /// were written.
    /// </summary>
    private static (int code, string output) Run(string file, string args, string workingDirectory, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo("bash") { ArgumentList = { "-c", $"{file} {args}" }, WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; otherwise a chatty child could fill one
        // and block until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); throw new TimeoutException($"{file} {args} did not finish"); }
        var text = output.Result + errors.Result;
        // Under xvfb-run the app prints its own status: xvfb-run's clean-up sometimes fails (exit 5) after a fast run.
        var stdout = output.Result;
        // The last marker counts. For "spyglass-own-exit 1" and a newline, the slice after the
        // marker trims to "1" and wins over xvfb-run's code; if anything else follows the number,
        // parsing fails and the process's own code is used.
        var marker = stdout.LastIndexOf(OwnExit, StringComparison.Ordinal);
        if (marker >= 0 && int.TryParse(stdout.AsSpan(marker + OwnExit.Length).Trim(), out var own)) return (own, text);
        return (p.ExitCode, text);
    }

    /// <summary>
    /// The trailing space is part of the marker, since the number is parsed from what follows it.
    /// In OnScreen's inner bash the app is $0 and the arguments Run appends become "$@", so $? is
    /// the app's own status.
    /// </summary>
    private const string OwnExit = "spyglass-own-exit ";

    /// <summary>The command that starts the published app on a screen of its own, when there is xvfb-run.</summary>
    private static string OnScreen(string app) => WindowRun.XvfbRunPath is { } x
        ? $"'{x}' -a -n {WindowRun.NextDisplayStart()} -s '-screen 0 1080x1920x24' bash -c '\"$0\" \"$@\"; echo {OwnExit}$?' '{app}'"
        : $"'{app}'";

    [DesktopFact]
    public void A_linux_build_runs_from_the_root_folder_with_its_content_licences_and_one_native_library()
    {
        var output = PlayerBuild.Get().Folder;

        Assert.True(File.Exists(Path.Combine(output, "spyglass")), "no launcher");
        foreach (var part in new[] { "ui/icons", "ui/fonts", "audio", "levels/catalog.json", "map", "strings/en.json" })
            Assert.True(Path.Exists(Path.Combine(output, "content", part)), $"content/{part} is missing");
        Assert.False(Directory.Exists(Path.Combine(output, "content", "review")), "the developers' review pictures were shipped");
        var licences = Directory.GetFiles(Path.Combine(output, "licences")).Select(Path.GetFileName).ToArray();
        // Superset lets further licence files in; only a missing one fails.
        Assert.Superset(new HashSet<string?> { "NOTICE.txt", "Fredoka-OFL.txt", "NotoSansArabic-OFL.txt", "FluentEmoji-ui-MIT.txt",
            "raylib-zlib.txt", "Raylib-cs-zlib.txt", "NVorbis-MIT.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt" }, licences.ToHashSet());
        var files = Directory.GetFiles(output, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToArray();
        // Managed .dll files and licence texts also carry the name, so they are left out before
        // the comparison; a second native copy under any folder would fail it.
        Assert.Equal(["libraylib.so"], files.Where(f => f!.Contains("raylib", StringComparison.OrdinalIgnoreCase) && !f.EndsWith(".dll") && !f.EndsWith(".txt")));
        Assert.DoesNotContain(files, f => f!.EndsWith(".pdb") || f.Contains("Skia", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".dylib") || f == "raylib.dll");

        var shot = Path.Combine(folder, "shot.png");
        var app = Path.Combine(output, "spyglass");
        // Starting in "/" means that content looked up relative to the working directory would not
        // be found.
        var (ran, runLog) = Run(OnScreen(app), $"--data-dir '{Path.Combine(folder, "data")}' --screenshot '{shot}' --after-frames 60", "/", 120);
        Assert.True(ran == 0, runLog);
        Assert.True(new Png(shot).DistinctColours() >= 8, "the published game's first screen is blank");

        // Without its content the build says so in a player's words (a copy: the build is shared).
        var broken = Path.Combine(folder, "broken");
        Directory.CreateDirectory(Path.Combine(broken, "content"));
        foreach (var file in Directory.GetFiles(output)) File.Copy(file, Path.Combine(broken, Path.GetFileName(file)));
        // Only ui is left out; the other content folders are linked, so the start must fail over a
        // partly filled content folder, not just an absent one.
        foreach (var part in Directory.GetDirectories(Path.Combine(output, "content")).Where(d => Path.GetFileName(d) != "ui"))
            Directory.CreateSymbolicLink(Path.Combine(broken, "content", Path.GetFileName(part)), part);
        var (missing, missingLog) = Run(OnScreen(Path.Combine(broken, "spyglass")), $"--data-dir '{Path.Combine(folder, "data")}'", "/", 60);
        Assert.Equal(1, missing);
        Assert.Contains("content is missing", missingLog);
        Assert.DoesNotContain("dotnet build", missingLog);
    }
}
