using System.Runtime.InteropServices;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// How many threads software GL (Mesa's llvmpipe) fills pixels with. It takes one per core by default; at
/// the home menu in a 540×960 window six fill as fast as fifteen for about a tenth less CPU, and still hold
/// 60 frames a second in a full 1080×1920 round (four do not). Set only where the player has not set it,
/// and before the window opens (llvmpipe reads it then); other GL drivers ignore it.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Preferred = 6;

    /// <summary>Sets <see cref="Variable"/> for this process, unless it is set or the machine has no more cores than that. Call before any other thread starts.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount <= Preferred) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // The runtime's own copy of the environment is not what native code reads: set the process's.
            setenv(Variable, Preferred.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
