/*
 * Reads the time since boot from libc on Linux and uses the .NET tick count elsewhere or when that
 * call fails.
 */
using System.Runtime.InteropServices;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Uptime;

/// <summary>Linux CLOCK_BOOTTIME (counts suspend); falls back to the process-independent tick count elsewhere.</summary>
public sealed partial class SystemUptimeClock : IUptimeClock
{
    private const int ClockBoottime = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        /// <summary>
        /// Libc fills this struct directly, so the order and size of the fields must stay as they
        /// are.
        /// </summary>
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static partial int ClockGetTime(int clock, out Timespec value);

    public long ElapsedRealtimeMilliseconds
    {
        get
        {
            // Zero means success. 12 s and 345,678,901 ns give 12,345 ms, with the rest cut off.
            if (OperatingSystem.IsLinux() && ClockGetTime(ClockBoottime, out var ts) == 0)
                return ts.Seconds * 1000 + ts.Nanoseconds / 1_000_000;
            return Environment.TickCount64;
        }
    }
}
