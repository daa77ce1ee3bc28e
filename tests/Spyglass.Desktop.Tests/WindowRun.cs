using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Spyglass.Desktop.Tests;

/// <summary>
/// Starts a window app in its own process, under xvfb-run when there is one (a private screen, no window
/// popping up on a developer's desktop), else on the current display.
/// </summary>
public static class WindowRun
{
    private static readonly string? XvfbRun = FindOnPath("xvfb-run");
    private static int runs;

    /// <summary>
    /// Where xvfb-run starts looking for a free display: a different number for each run, so windows
    /// started side by side (test classes run in parallel) do not race for the same free display.
    /// </summary>
    public static string NextDisplayStart() => (100 + Environment.ProcessId % 40 * 25 + Interlocked.Increment(ref runs) % 25).ToString();

    /// <summary>xvfb-run, when the machine has it.</summary>
    public static string? XvfbRunPath => XvfbRun;

    /// <summary>A shell command on a private screen of its own when xvfb-run is there (portrait, big enough for any window), else on the current display.</summary>
    public static ProcessStartInfo OnScreen(string command) => XvfbRun is not null
        ? new ProcessStartInfo(XvfbRun) { ArgumentList = { "-a", "-n", NextDisplayStart(), "-s", "-screen 0 1080x1920x24", "bash", "-c", command } }
        : new ProcessStartInfo("bash") { ArgumentList = { "-c", command } };

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool CanOpenWindow => XvfbRun is not null || HasDisplay;
    public static bool HasXdotool => FindOnPath("xdotool") is not null;

    public static string SmokeApp => Built("SmokeApp");
    public static string GameApp => Built("GameApp");

    /// <summary>
    /// SPYGLASS_TEST_GAME: the executable of a published game (the player's build) that the window tests
    /// start wherever they would start the dev build, so the whole window suite can run against it.
    /// </summary>
    public static string? PublishedGame =>
        Environment.GetEnvironmentVariable("SPYGLASS_TEST_GAME") is { Length: > 0 } exe ? Path.GetFullPath(exe) : null;

    /// <summary>
    /// What starts the game: <paramref name="executable"/> (a published game, or <see cref="GameApp"/> for the
    /// dev build whatever SPYGLASS_TEST_GAME says), else <see cref="PublishedGame"/>, else the dev build.
    /// </summary>
    public static ProcessStartInfo GameStartInfo(string? executable = null)
    {
        var exe = executable ?? PublishedGame ?? GameApp;
        if (!exe.EndsWith(".dll", StringComparison.Ordinal)) return new ProcessStartInfo(exe);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return new ProcessStartInfo(dotnet) { ArgumentList = { exe } };
    }

    /// <summary>The same as shell words.</summary>
    public static string GameCommand(string? executable = null)
    {
        var psi = GameStartInfo(executable);
        return string.Join(' ', new[] { psi.FileName }.Concat(psi.ArgumentList).Select(Quote));
    }
    public static string SignInApp => Built("SignInApp");
    public static string ServerApp => Built("ServerApp");

    public sealed record Result(int ExitCode, string Output, string Errors);

    private const string ExitMarker = "spyglass-window-run-exit ";

    /// <summary>Runs <c>dotnet APP ARGS</c>; with <paramref name="driver"/>, a shell script run beside it on the same screen.</summary>
    public static Result Run(string app, string args, string? driver = null, int timeoutSeconds = 90)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return RunCommand(app == GameApp ? $"{GameCommand()} {args}" : $"{Quote(dotnet)} {Quote(app)} {args}", driver, timeoutSeconds, null);
    }

    /// <summary>Runs the game (<paramref name="executable"/>, else as <see cref="GameStartInfo"/> picks) with ARGS and <paramref name="environment"/> added.</summary>
    public static Result RunGame(string args, string? executable = null, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 90) =>
        RunCommand($"{GameCommand(executable)} {args}", null, timeoutSeconds, environment);

    private static Result RunCommand(string command, string? driver, int timeoutSeconds, IReadOnlyDictionary<string, string>? environment)
    {
        if (driver is not null) command = $"{command} & app=$!; {driver}\nwait $app";
        // The app's own exit status, printed from inside: xvfb-run sometimes fails its own clean-up
        // (exit 5) after a fast run, which would hide it.
        command = $"{command}\necho \"{ExitMarker}$?\"";
        var psi = XvfbRun is not null
            ? new ProcessStartInfo(XvfbRun) { ArgumentList = { "-a", "-n", NextDisplayStart(), "-s", "-screen 0 1080x1920x24", "bash", "-c", command } }
            : new ProcessStartInfo("bash") { ArgumentList = { "-c", command } };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} did not finish within {timeoutSeconds} s\n{output}\n{errors}");
        }
        process.WaitForExit();
        var text = output.ToString();
        var exitCode = process.ExitCode;
        var at = text.LastIndexOf(ExitMarker, StringComparison.Ordinal);
        if (at >= 0 && int.TryParse(text.AsSpan(at + ExitMarker.Length).Trim(), out var own))
        {
            exitCode = own;
            text = text[..at];
        }
        return new Result(exitCode, text, errors.ToString());
    }

    private static string Built(string key)
    {
        var path = typeof(WindowRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;
        return File.Exists(path) ? Path.GetFullPath(path) : throw new FileNotFoundException($"{key} is not built at {path}");
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
