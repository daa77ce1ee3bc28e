using System.Diagnostics;
using System.Net.NetworkInformation;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;

namespace Spyglass.Engine.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// Facts about the machine and the few things the game may ask of it: the data folder, the device id,
/// reachability, quitting, opening a web page, keeping the screen awake.
/// </summary>
public sealed class PlatformServices
{
    public const string DeviceIdFileName = "device-id";

    private readonly Log log;
    private string? deviceId;

    public PlatformServices(string persistentDataPath, Log log)
    {
        PersistentDataPath = persistentDataPath;
        this.log = log;
    }

    /// <summary>
    /// The data folder by the XDG rules: $XDG_DATA_HOME/spyglass when that is an absolute path, else
    /// $HOME/.local/share/spyglass when HOME is an absolute path to a folder that exists (on Windows, the
    /// local application data folder). Null when there is none: a save must never land in whatever the
    /// working directory happens to be. <paramref name="environment"/> reads a variable (tests pass their own).
    /// </summary>
    public static string? FindDefaultDataPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? Path.Combine(local, "spyglass") : null;
        }
        // Relative values are invalid under the XDG rules and are ignored.
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "spyglass");
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathRooted(home) && Directory.Exists(home))
            return Path.Combine(home, ".local", "share", "spyglass");
        return null;
    }

    /// <summary><see cref="FindDefaultDataPath"/>, or an exception naming the way out when there is no such folder.</summary>
    public static string DefaultDataPath() => FindDefaultDataPath()
        ?? throw new InvalidOperationException("there is no data folder: neither XDG_DATA_HOME nor a usable HOME is set; give one with --data-dir DIR");

    public string PersistentDataPath { get; }

    public string RuntimePlatform { get; set; } = OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : "OSXPlayer";

    /// <summary>How reachability is found out; tests replace it.</summary>
    public Func<NetworkReachability> ReachabilityProbe { get; set; } = static () =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public NetworkReachability InternetReachability => ReachabilityProbe();

    /// <summary>
    /// A random id made once per install and kept in the data folder. It carries no personal or hardware data.
    /// </summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            if (deviceId is not null) return deviceId;
            var file = Path.Combine(PersistentDataPath, DeviceIdFileName);
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (text.Length == 32 && text.All(Uri.IsHexDigit)) return deviceId = text;
                }
                deviceId = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(file, deviceId);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                deviceId ??= Guid.NewGuid().ToString("N");
                log.Warning($"Device id could not be stored: {e.Message}");
            }
            return deviceId;
        }
    }

    /// <summary>Reads the system clipboard's text (null when empty or unavailable); the host sets it.</summary>
    public Func<string?> ClipboardReader { get; set; } = static () => null;

    public bool KeepScreenAwake { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asked on the main thread when the player closes the window: true keeps the game running (it asked
    /// the player instead). Null, or false, quits.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>Asks the host to end the app after this frame (quit callbacks run first).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>How a web page is opened; the desktop default hands it to xdg-open. Tests replace it.</summary>
    public Action<string> UrlOpener { get; set; } = static url =>
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        Process.Start(psi)?.Dispose();
    };

    /// <summary>The system clipboard (the host plugs in its own; in memory until then).</summary>
    public Hosting.IClipboard Clipboard { get; set; } = new Hosting.MemoryClipboard();

    /// <summary>Opens an http(s) page in the browser. Anything else is refused and logged.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Warning($"Refusing to open '{url}': only http and https pages are opened");
            return false;
        }
        try
        {
            UrlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
