/*
 * Starts the game as a child process in surroundings that lack something, then checks its exit
 * code and its words. RunWithout does this with chosen environment variables removed or set, while
 * the level test goes through WindowRun.Run. The last test starts no process: it drives Log and
 * LogFile directly and captures the console. As Console.Out and Console.Error belong to the whole
 * process, that test puts them back before it asserts.
 */
using System.Diagnostics;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Desktop.Tests;

/// <summary>What a new player meets when the machine is not as the game expects: clear words and exit 1, never a crash.</summary>
[Collection(ConsoleSwapping.Name)]
public sealed class NewUserRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-newuser-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static WindowRun.Result RunWithout(string[] unset, IDictionary<string, string>? set, params string[] args)
    {
        var psi = WindowRun.GameStartInfo();
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // ArgumentList passes each entry as one argument, so paths need no quotes.
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var name in unset) psi.Environment.Remove(name);
        // Applied after the removals, so a name in both lists ends up set.
        foreach (var (k, v) in set ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the app runs; otherwise a full pipe would block it and the
        // wait below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After 60 seconds the app and its child processes are killed, so a hang fails the test
        // and leaves nothing running.
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the app did not end"); }
        return new WindowRun.Result(p.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":97")] // a display nobody serves
    public void Without_a_display_the_app_says_so_and_exits_1(string? display)
    {
        // Null removes both variables; ":97" keeps DISPLAY set, so the app has to notice that the
        // connection fails, not just that a variable is missing.
        var run = display is null
            ? RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], null, "--data-dir", folder)
            : RunWithout(["WAYLAND_DISPLAY"], new Dictionary<string, string> { ["DISPLAY"] = display }, "--data-dir", folder);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("spyglass: no display to open a window on (set DISPLAY, or run under xvfb-run)", run.Errors.Trim());
    }

    [Fact]
    public void Without_home_or_xdg_the_app_asks_for_a_data_folder()
    {
        var run = RunWithout(["HOME", "XDG_DATA_HOME"], null, "--screenshot", Path.Combine(folder, "x.png"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--data-dir", run.Errors);
        // The run must stop before it writes anything, the screenshot included.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [DesktopFact]
    public void A_level_that_does_not_exist_fails_in_words()
    {
        var run = WindowRun.Run(WindowRun.GameApp, $"--data-dir '{folder}' --level 77");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("level 77 does not exist: the game has levels 1–76", run.Errors);
        Assert.DoesNotContain("content key", run.Output + run.Errors);
        // Information lines stay off the console and go to the log file.
        Assert.DoesNotContain("[Information]", run.Output);
        Assert.Contains("[Information] Application quit", File.ReadAllText(Path.Combine(folder, LogFile.FileName)));
    }

    [Fact]
    public void The_log_file_takes_every_line_and_the_console_only_warnings_unless_verbose()
    {
        var console = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(errors);
        try
        {
            // Ten information lines of at least 38 characters plus the warning exceed 400 bytes,
            // so the file has to rotate. Leaving the block disposes the file before it is read
            // below.
            using (var file = new LogFile(folder, maxBytes: 400))
            {
                var log = new Log { Sink = file.Sink(verbose: false) };
                for (var i = 0; i < 10; i++) log.Info($"this is device uptime: {i}");
                log.Warning("No sound device is available; sounds play silently");
                log.Error("something broke");
            }
            var verbose = new Log { Sink = new LogFile(Path.Combine(folder, "v")).Sink(verbose: true) };
            Directory.CreateDirectory(Path.Combine(folder, "v"));
            verbose.Info("this is device uptime: 99");
        }
        finally
        {
            // Restored even when a step above throws, or later tests would write into these
            // buffers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Equal("[Information] this is device uptime: 99", console.ToString().Trim());
        Assert.Equal("[Warning] No sound device is available; sounds play silently\n[Error] something broke", errors.ToString().Trim().ReplaceLineEndings("\n"));
        var current = File.ReadAllText(Path.Combine(folder, LogFile.FileName));
        var rotated = File.ReadAllText(Path.Combine(folder, LogFile.RotatedFileName));
        Assert.Contains("[Error] something broke", current);
        // The oldest line has moved to the rotated file while the newest is in the current one.
        Assert.Contains("[Information] this is device uptime: 0", rotated);
        Assert.True(new FileInfo(Path.Combine(folder, LogFile.FileName)).Length <= 400);
    }
}
