using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Engine.Raylib.Diagnostics;

/// <summary>
/// On a machine without a sound card ALSA writes a screenful of errors to stderr while the sound device
/// looks for one. Its messages go to the engine log at Debug level instead; the one warning that matters
/// ("no sound device") comes from the audio device itself.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static Log? target;
    private static bool installed;

    public static void Install(Log log)
    {
        target = log;
        if (installed || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
        installed = true;
    }

    // ALSA's handler is variadic; the fixed arguments are all we read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            target?.Debug("alsa: " + Marshal.PtrToStringUTF8((IntPtr)function) + ": " + Marshal.PtrToStringUTF8((IntPtr)format));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }
}
