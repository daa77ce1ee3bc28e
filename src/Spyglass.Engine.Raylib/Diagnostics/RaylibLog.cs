using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Diagnostics;

/// <summary>
/// Routes raylib's own log into the engine log. raylib has one log callback per process, so one engine
/// log at a time is attached. raylib's chatty startup information lands at Debug level (kept in the log,
/// not printed); its warnings and errors keep their level.
/// </summary>
public static unsafe class RaylibLog
{
    private static Log? target;

    // Font loading warns about every glyph taller than the pixel size (common in Arabic): nothing is wrong.
    // A missing sound card is reported once by the audio device in plainer words.
    private static readonly string[] Harmless = ["size is bigger than expected font size", "Failed to initialize playback device"];

    public static void Attach(Log log)
    {
        target = log;
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnMessage);
    }

    public static void Detach(Log log)
    {
        if (target == log) target = null;
    }

    internal static LogLevel Map(int raylibLevel, string message)
    {
        if (raylibLevel <= (int)TraceLogLevel.Info) return LogLevel.Debug;
        if (raylibLevel == (int)TraceLogLevel.Warning)
            return Array.Exists(Harmless, h => message.Contains(h, StringComparison.Ordinal)) ? LogLevel.Debug : LogLevel.Warning;
        return LogLevel.Error;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log is null) return;
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            log.Write(Map(level, message), "raylib: " + message);
        }
        catch (Exception e)
        {
            // Never let an exception unwind into native code.
            log.Write(LogLevel.Warning, "raylib: (message could not be read: " + e.Message + ")");
        }
    }
}
