using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spyglass.Desktop.Tests;

/// <summary>
/// The player's build (`dotnet publish src/Spyglass -c Release -r linux-x64`), published once per test run
/// and shared by the tests that run it. Native ahead of time where this machine has the toolchain for it;
/// without one it is published ReadyToRun (<c>-p:PublishAot=false</c>), so the tests of the folder's
/// contents still run and the native ones skip, saying what is missing.
/// </summary>
public static class PlayerBuild
{
    public sealed record Published(string Folder, string Executable, bool Native);

    private static readonly Lazy<Published> Build = new(Publish, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Why the native build cannot be made here (null when it can).</summary>
    public static string? MissingAotToolchain { get; } = FindMissingToolchain();

    /// <summary>The build, published by the first caller (the others wait); a failed publish fails every caller.</summary>
    public static Published Get() => Build.Value;

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spyglass.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository is not above the test");
    }

    private static string? FindMissingToolchain()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            return "the native build is tried on linux-x64 only";
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var missing = new List<string>();
        if (!path.Any(d => File.Exists(Path.Combine(d, "clang")) || File.Exists(Path.Combine(d, "gcc")))) missing.Add("a C compiler and linker (clang or gcc)");
        if (!File.Exists("/usr/include/zlib.h")) missing.Add("zlib's headers");
        return missing.Count == 0 ? null : $"no Native AOT toolchain: {string.Join(" and ", missing)} missing (Debian: apt-get install clang zlib1g-dev)";
    }

    private static Published Publish()
    {
        var folder = Directory.CreateTempSubdirectory("spyglass-publish-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        };
        var output = Path.Combine(folder, "spyglass");
        var native = MissingAotToolchain is null;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // The level bundles are already built; rebuilding them with the Release tool would rewrite files other tests read.
        var args = $"publish src/Spyglass -c Release -r linux-x64 -o \"{output}\" -p:SkipLevelContent=true -v q -nologo" + (native ? "" : " -p:PublishAot=false");
        var psi = new ProcessStartInfo(dotnet, args) { WorkingDirectory = RepoRoot(), RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000)) { p.Kill(true); throw new TimeoutException("the publish did not finish within 10 minutes"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {args} failed ({p.ExitCode})\n{text.Result}\n{errors.Result}");
        return new Published(output, Path.Combine(output, "spyglass"), native);
    }
}

/// <summary>A test of the native build in a real window: skipped without a display, or without the toolchain to make it.</summary>
public sealed class NativeBuildFactAttribute : FactAttribute
{
    public NativeBuildFactAttribute(bool needsXdotool = false) => Skip = NativeBuildSkip.Reason(needsXdotool);
}

/// <inheritdoc cref="NativeBuildFactAttribute"/>
public sealed class NativeBuildTheoryAttribute : TheoryAttribute
{
    public NativeBuildTheoryAttribute() => Skip = NativeBuildSkip.Reason(false);
}

internal static class NativeBuildSkip
{
    public static string? Reason(bool needsXdotool) =>
        !WindowRun.CanOpenWindow ? "no display and no xvfb-run: the window cannot be opened"
        : needsXdotool && !WindowRun.HasXdotool ? "xdotool is not installed: input cannot be scripted"
        : PlayerBuild.MissingAotToolchain;
}
