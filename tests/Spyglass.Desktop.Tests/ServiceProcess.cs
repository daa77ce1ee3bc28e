using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Spyglass.Desktop.Tests;

/// <summary>
/// One of our servers (the sign-in provider, the game's backend) as its own process on a free loopback
/// port: started with <c>dotnet APP ARGS</c> from the app's folder (so its settings file is read), ready
/// once it prints its address, and killed with its children on dispose.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ServiceProcess(Process process) => this.process = process;

    /// <summary>The address the service printed (the first group of the ready pattern).</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Everything it wrote, both streams.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    public static ServiceProcess Start(string app, IEnumerable<string> args, Regex ready, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 90)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = Path.GetDirectoryName(app)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var service = new ServiceProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start " + app));
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(string? line)
        {
            if (line is null) return;
            lock (service.output) service.output.AppendLine(line);
            if (ready.Match(line) is { Success: true } m) address.TrySetResult(m.Groups[1].Value);
        }
        service.process.OutputDataReceived += (_, e) => Line(e.Data);
        service.process.ErrorDataReceived += (_, e) => Line(e.Data);
        service.process.BeginOutputReadLine();
        service.process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!address.Task.IsCompleted)
            {
                if (service.process.HasExited) throw new InvalidOperationException($"{Path.GetFileName(app)} ended (exit {service.process.ExitCode}) before it was ready\n{service.Output}");
                if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"{Path.GetFileName(app)} was not ready within {timeoutSeconds} s\n{service.Output}");
                Thread.Sleep(50);
            }
            service.Address = new Uri(address.Task.Result.TrimEnd('/') + "/");
        }
        catch
        {
            service.Dispose();
            throw;
        }
        return service;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
