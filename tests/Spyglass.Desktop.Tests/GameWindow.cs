using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Spyglass.Desktop.Tests;

/// <summary>
/// The game in a real window, driven the way a player drives it: started with flags (under xvfb-run when
/// there is one, like <see cref="WindowRun"/>), read through its --ui-tree file, clicked through xdotool
/// (press, a short hold, release: a plain click can land in one frame and be lost). Use it from a
/// <c>[DesktopFact(needsXdotool: true)]</c> test:
/// <code>
/// using var w = GameWindow.Start("--play 3");
/// w.WaitFor(t => t.Has("UseHint"));
/// var next = w.Click("UseHint");
/// </code>
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Process process;
    private readonly string folder;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly Dictionary<string, string> displayEnv = new();
    private string? windowId;

    private GameWindow(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
    }

    public string TreePath => Path.Combine(folder, "tree.json");
    public string DataDir => Path.Combine(folder, "data");

    /// <summary>The tree read last.</summary>
    public UiTree? Tree { get; private set; }

    public string Output { get { lock (output) return output.ToString(); } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>
    /// Starts the game with <paramref name="flags"/> plus --ui-tree and (unless given) a fresh --data-dir,
    /// and waits until its window is up and has written a first tree. With <paramref name="save"/> (JSON in
    /// --print-save's form) the fresh data folder starts with that record, written through --write-save.
    /// <paramref name="environment"/> is added to the game's environment (a PATH with stand-in tools, say).
    /// <paramref name="executable"/> starts a published game instead of the dev build (see <see cref="WindowRun.GameStartInfo"/>).
    /// </summary>
    public static GameWindow Start(string flags = "", string? save = null, int timeoutSeconds = 60,
        IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
    {
        var folder = Directory.CreateTempSubdirectory("spyglass-play-").FullName;
        if (save is not null) WriteSave(folder, save, executable);
        var info = Path.Combine(folder, "display");
        var data = flags.Contains("--data-dir", StringComparison.Ordinal) ? "" : $"--data-dir {Quote(Path.Combine(folder, "data"))} ";
        // The shell notes the display it runs on and the game's process (a signal goes to the game itself),
        // and prints the game's own exit status: xvfb-run's clean-up can fail after a fast run and hide it.
        var command = $"printf '%s\\n%s\\n' \"$DISPLAY\" \"${{XAUTHORITY:-}}\" > {Quote(info)}; " +
                      $"{WindowRun.GameCommand(executable)} {data}--ui-tree {Quote(Path.Combine(folder, "tree.json"))} {flags} & " +
                      $"echo $! >> {Quote(info)}; wait $!; echo \"{ExitMarker}$?\"";
        var psi = WindowRun.OnScreen(command);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var window = new GameWindow(Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName), folder);
        window.process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (window.output) window.output.AppendLine(e.Data); };
        window.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (window.errors) window.errors.AppendLine(e.Data); };
        window.process.BeginOutputReadLine();
        window.process.BeginErrorReadLine();
        try
        {
            window.WaitFor(_ => true, timeoutSeconds);
            var lines = File.ReadAllLines(info);
            window.displayEnv["DISPLAY"] = lines[0];
            if (lines.Length > 1 && lines[1].Length > 0) window.displayEnv["XAUTHORITY"] = lines[1];
            window.GamePid = int.Parse(lines[2]);
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    public int GamePid { get; private set; }

    private const string ExitMarker = "spyglass-game-exit ";

    /// <summary>The starting record (50 coins, 3 hearts, 2 hints, 1 bomb, no levels) as --print-save shows it, to change and pass as a save.</summary>
    public static System.Text.Json.Nodes.JsonObject StartingSave() =>
        System.Text.Json.Nodes.JsonNode.Parse(Game.Core.SaveInspector.ToJson(Game.Core.SaveData.CreateStartingRecord()))!.AsObject();

    private static void WriteSave(string folder, string json, string? executable)
    {
        var file = Path.Combine(folder, "save.json");
        File.WriteAllText(file, json);
        var psi = WindowRun.GameStartInfo(executable);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--write-save", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"--write-save refused the save: {errors}");
    }

    /// <summary>Reads trees until one satisfies <paramref name="condition"/>; fails with the last tree and the game's output.</summary>
    public UiTree WaitFor(Func<UiTree, bool> condition, int timeoutSeconds = 30, int afterFrame = -1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (ReadTree() is { } tree && tree.Frame > afterFrame)
            {
                Tree = tree;
                if (condition(tree)) return tree;
            }
            if (process.HasExited) throw new InvalidOperationException($"the game ended (exit {process.ExitCode}) while waiting\n{Output}\n{Errors}");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no tree within {timeoutSeconds} s met the condition; the last one:\n{Tree?.Describe() ?? "(none)"}\n{Output}\n{Errors}");
    }

    /// <summary>
    /// The element once it is on screen and has stopped moving (two trees of different frames agree on its
    /// rect): a press on a window still popping in lands beside its target on a slow machine.
    /// </summary>
    public UiElement Steady(string name, int timeoutSeconds = 60)
    {
        UiTree? before = null;
        var tree = WaitFor(t =>
        {
            if (before is not null && t.Frame == before.Frame) return false;
            var (was, now) = (before?.Find(name), t.Find(name));
            before = t;
            return now is { Hit: true } && was is { Hit: true } && (was.X, was.Y, was.Width, was.Height) == (now.X, now.Y, now.Width, now.Height);
        }, timeoutSeconds);
        return tree.Find(name)!;
    }

    /// <summary>
    /// Clicks the element named <paramref name="name"/> (a name, or a path "Canvas/Panel/Button") at its
    /// rect's centre, and returns the first tree written after the click that meets <paramref name="then"/>
    /// (any later tree when null). The element must be on screen with nothing covering it.
    /// </summary>
    public UiTree Click(string name, Func<UiTree, bool>? then = null, int timeoutSeconds = 30)
    {
        var tree = WaitFor(t => t.Find(name) is { Hit: true }, timeoutSeconds);
        return Click(tree.Find(name)!, then, timeoutSeconds);
    }

    public UiTree Click(UiElement element, Func<UiTree, bool>? then = null, int timeoutSeconds = 30) =>
        ClickAt(element.Centre.x, element.Centre.y, then, timeoutSeconds);

    /// <summary>A press and release at a window point (a tap beside the objects, say); the tree after it, as <see cref="Click(string, Func{UiTree, bool}?, int)"/>.</summary>
    public UiTree ClickAt(int x, int y, Func<UiTree, bool>? then = null, int timeoutSeconds = 30)
    {
        var frame = Tree?.Frame ?? -1;
        Xdotool($"mousemove --window {Window()} {x} {y}");
        Thread.Sleep(50);
        Xdotool("mousedown 1");
        Thread.Sleep(100);
        Xdotool("mouseup 1");
        return After(frame, then, timeoutSeconds);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> (window pixels) and releases: a drag or a swipe.</summary>
    public UiTree Drag((int x, int y) from, (int x, int y) to, int steps = 10, Func<UiTree, bool>? then = null, int timeoutSeconds = 30)
    {
        var frame = Tree?.Frame ?? -1;
        var w = Window();
        Xdotool($"mousemove --window {w} {from.x} {from.y}");
        Thread.Sleep(50);
        Xdotool("mousedown 1");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(30);
            Xdotool($"mousemove --window {w} {from.x + (to.x - from.x) * i / steps} {from.y + (to.y - from.y) * i / steps}");
        }
        Thread.Sleep(100);
        Xdotool("mouseup 1");
        return After(frame, then, timeoutSeconds);
    }

    /// <summary>Turns the mouse wheel at a window point: positive clicks up (zoom in where a screen zooms), negative down.</summary>
    public UiTree Wheel(int x, int y, int clicks, Func<UiTree, bool>? then = null, int timeoutSeconds = 30)
    {
        var frame = Tree?.Frame ?? -1;
        Xdotool($"mousemove --window {Window()} {x} {y}");
        for (var i = 0; i < Math.Abs(clicks); i++)
        {
            Xdotool($"click {(clicks > 0 ? 4 : 5)}");
            Thread.Sleep(50);
        }
        return After(frame, then, timeoutSeconds);
    }

    // Two trees later the input has surely been through a whole frame.
    private UiTree After(int frame, Func<UiTree, bool>? then, int timeoutSeconds)
    {
        var next = WaitFor(_ => true, timeoutSeconds, frame + 10);
        return then is null ? WaitFor(_ => true, timeoutSeconds, next.Frame) : WaitFor(then, timeoutSeconds, next.Frame);
    }

    /// <summary>Presses at one window point, moves to another in small steps and releases: a drag, never a click.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        var window = Window();
        Xdotool($"mousemove --window {window} {fromX} {fromY}");
        Thread.Sleep(50);
        Xdotool("mousedown 1");
        for (var i = 1; i <= steps; i++)
        {
            Xdotool($"mousemove --window {window} {fromX + (toX - fromX) * i / steps} {fromY + (toY - fromY) * i / steps}");
            Thread.Sleep(20);
        }
        Thread.Sleep(50);
        Xdotool("mouseup 1");
        Thread.Sleep(500); // the view's inertia settles
    }

    /// <summary>Presses and releases a key ("Escape", "space") in the game's window.</summary>
    public void Key(string key) => Xdotool($"key --window {Window()} {key}");

    /// <summary>Ends the game as a player's desktop would (SIGTERM) and returns its exit code.</summary>
    public int Stop(int timeoutSeconds = 30)
    {
        if (!process.HasExited) Process.Start("kill", ["-TERM", GamePid.ToString()])?.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s of SIGTERM\n{Output}\n{Errors}");
        process.WaitForExit();
        var marker = Output.Split('\n').LastOrDefault(l => l.StartsWith(ExitMarker, StringComparison.Ordinal));
        return marker is not null ? int.Parse(marker[ExitMarker.Length..].Trim()) : process.ExitCode;
    }

    private UiTree? ReadTree()
    {
        try { return UiTree.Parse(File.ReadAllText(TreePath)); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    private string Window() => windowId ??= Xdotool("search --sync --onlyvisible --name Spyglass").Split('\n')[0].Trim();

    private string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("bash") { ArgumentList = { "-c", "xdotool " + args }, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in displayEnv) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(15_000)) { p.Kill(); throw new TimeoutException($"xdotool {args} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {args} failed: {err}");
        return text;
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                Process.Start("kill", ["-TERM", GamePid.ToString()])?.WaitForExit();
                if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One document of the game's --ui-tree file.</summary>
public sealed record UiTree(int Frame, IReadOnlyList<string> Scenes, JsonElement State, IReadOnlyList<UiElement> Elements)
{
    public static UiTree Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var elements = root.GetProperty("elements").EnumerateArray().Select(UiElement.From).ToList();
        return new UiTree(root.GetProperty("frame").GetInt32(),
            root.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToList(),
            root.GetProperty("state").Clone(), elements);
    }

    /// <summary>The element with this path, else the first with this name that a press reaches, else the first with this name.</summary>
    public UiElement? Find(string nameOrPath) =>
        Elements.FirstOrDefault(e => e.Path == nameOrPath)
        ?? Elements.FirstOrDefault(e => e.Name == nameOrPath && e.Hit)
        ?? Elements.FirstOrDefault(e => e.Name == nameOrPath);

    public bool Has(string nameOrPath) => Find(nameOrPath) is { Hit: true };

    public bool HasScene(string name) => Scenes.Contains(name);

    public int StateInt(string field) => State.GetProperty(field).GetInt32();

    public string Describe() =>
        $"frame {Frame}, scenes {string.Join(", ", Scenes)}\n" + string.Join('\n', Elements.Select(e => "  " + e));
}

public sealed record UiElement(string Scene, string Path, string Name, string Kind, string? Text, string? Picture,
    int X, int Y, int Width, int Height, bool Interactable, bool Hit, JsonElement Json)
{
    public (int x, int y) Centre => (X + Width / 2, Y + Height / 2);

    public static UiElement From(JsonElement e)
    {
        var r = e.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        return new UiElement(e.GetProperty("scene").GetString()!, e.GetProperty("path").GetString()!, e.GetProperty("name").GetString()!,
            e.GetProperty("kind").GetString()!, e.GetProperty("text").GetString(), e.GetProperty("picture").GetString(),
            r[0], r[1], r[2], r[3], e.GetProperty("interactable").GetBoolean(), e.GetProperty("hit").GetBoolean(), e.Clone());
    }

    public override string ToString() =>
        $"{Scene}:{Path} {Kind} '{Text}' [{X},{Y},{Width},{Height}]{(Interactable ? " interactable" : "")}{(Hit ? " hit" : "")}";
}
