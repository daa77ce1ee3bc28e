using System.Diagnostics;

namespace Spyglass.Game.ProcessTests.Audio;

/// <summary>
/// A private PulseAudio server with one null sink "dummy", for checking that sound really comes out: it
/// keeps real time like a sound card, and its monitor can be recorded. Runs in the foreground as our own
/// child (so we stop exactly it) with its own home and runtime folder, apart from any other server.
/// </summary>
internal sealed class PulseAudioNullSink : IDisposable
{
    public const int Rate = 44100;
    private readonly Process server;
    private readonly string folder;

    private PulseAudioNullSink(Process server, string folder, string socket)
    {
        this.server = server;
        this.folder = folder;
        ServerAddress = "unix:" + socket;
    }

    /// <summary>What PULSE_SERVER must hold for a client to play into the sink.</summary>
    public string ServerAddress { get; }

    /// <summary>Null when the programs are there; otherwise why not.</summary>
    public static string? MissingTools()
    {
        var missing = new[] { "pulseaudio", "parec", "paplay" }.Where(t => FindOnPath(t) is null).ToList();
        return missing.Count == 0 ? null : $"no {string.Join(", ", missing)} on this machine (apt-get install pulseaudio pulseaudio-utils)";
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public static PulseAudioNullSink Start()
    {
        var folder = Directory.CreateTempSubdirectory("spyglass-pa-").FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;
        var socket = Path.Combine(folder, "pulse.sock");
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--load=module-null-sink sink_name=dummy", $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1" })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment.Remove("PULSE_SERVER");
        var server = Process.Start(start)!;
        var log = server.StandardError.ReadToEndAsync();
        _ = server.StandardOutput.ReadToEndAsync();
        var sink = new PulseAudioNullSink(server, folder, socket);

        // The sink is loaded before the socket, so a socket means the sink is there.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket))
        {
            if (server.HasExited || DateTime.UtcNow > until)
            {
                sink.Dispose();
                throw new InvalidOperationException("PulseAudio did not start: " + (log.IsCompleted ? log.Result : "(still starting)"));
            }
            Thread.Sleep(50);
        }
        return sink;
    }

    /// <summary>Starts recording the sink's monitor (mono, 16-bit, 44.1 kHz).</summary>
    public Recording Record() => new(Client("parec", "-d", "dummy.monitor", $"--rate={Rate}", "--channels=1", "--format=s16le", "--raw", "--latency-msec=20"));

    /// <summary>Plays a sound file into the sink and waits until it has played.</summary>
    public void Play(string file)
    {
        using var p = Client("paplay", "-d", "dummy", "--latency-msec=50", file);
        if (!p.WaitForExit(30_000)) p.Kill();
        Assert.True(p.ExitCode == 0, "paplay failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Sets up a process to play into this server.</summary>
    public void Route(ProcessStartInfo start) => start.Environment["PULSE_SERVER"] = ServerAddress;

    private Process Client(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        Route(start);
        return Process.Start(start)!;
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The level of 16-bit samples in dB below full scale; silence is −inf.</summary>
    public static double RmsDbfs(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return double.NegativeInfinity;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return 20 * Math.Log10(Math.Sqrt(sum / samples.Length) / 32768.0);
    }

    /// <summary>A parec run: the samples it has written so far, until stopped.</summary>
    internal sealed class Recording : IDisposable
    {
        private readonly Process process;
        private readonly List<short> samples = new();
        private readonly Task reader;

        public Recording(Process process)
        {
            this.process = process;
            reader = Task.Run(() =>
            {
                var stream = process.StandardOutput.BaseStream;
                var buffer = new byte[8192];
                var odd = -1;
                int n;
                while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    lock (samples)
                    {
                        var i = 0;
                        if (odd >= 0) { samples.Add((short)(odd | buffer[0] << 8)); i = 1; odd = -1; }
                        for (; i + 1 < n; i += 2) samples.Add((short)(buffer[i] | buffer[i + 1] << 8));
                        if (i < n) odd = buffer[i];
                    }
                }
            });
        }

        public int Count
        {
            get { lock (samples) return samples.Count; }
        }

        public short[] Snapshot()
        {
            lock (samples) return samples.ToArray();
        }

        /// <summary>Waits until <paramref name="count"/> samples are in; false if the time runs out first.</summary>
        public bool WaitFor(int count, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (Count < count)
            {
                if (DateTime.UtcNow > until || process.HasExited) return false;
                Thread.Sleep(20);
            }
            return true;
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill();
                process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            reader.Wait(5000);
            process.Dispose();
        }
    }
}
