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

    /// <summary>xvfb-run, when the machine has it.</summary>
    public static string? XvfbRunPath => XvfbRun;

    private static int servers;

    /// <summary>
    /// Where xvfb-run starts looking for a free display number. Left at its default, two windows started
    /// at the same moment (tests run in parallel) can both take display 99 and then share one screen:
    /// a click meant for one lands on the other, and the one that loses focus pauses. Each start begins
    /// its search somewhere else.
    /// </summary>
    public static string NextServerNumber() =>
        (200 + Environment.ProcessId % 3000 * 16 + Interlocked.Increment(ref servers) % 16).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A shell command on a private screen of its own when xvfb-run is there (portrait, big enough for any window), else on the current display.</summary>
    public static ProcessStartInfo OnScreen(string command)
    {
        if (XvfbRun is null) return new ProcessStartInfo("bash") { ArgumentList = { "-c", command } };
        return new ProcessStartInfo(XvfbRun) { ArgumentList = { "-a", "-n", NextServerNumber(), "-s", "-screen 0 1080x1920x24", "bash", "-c", command } };
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool CanOpenWindow => XvfbRun is not null || HasDisplay;
    public static bool HasXdotool => FindOnPath("xdotool") is not null;

    public static string SmokeApp => Built("SmokeApp");
    public static string GameApp => Built("GameApp");

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs <c>dotnet APP ARGS</c>; with <paramref name="driver"/>, a shell script run beside it on the same screen.</summary>
    public static Result Run(string app, string args, string? driver = null, int timeoutSeconds = 90)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var command = $"{Quote(dotnet)} {Quote(app)} {args}";
        if (driver is not null) command = $"{command} & app=$!; {driver}\nwait $app";
        var psi = OnScreen(command);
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
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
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
