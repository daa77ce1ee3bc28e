using System.Runtime.InteropServices;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// GL functions raylib's API does not wrap, taken from raylib's own GL loader: each is an exported
/// variable (<c>glad_glName</c>) holding the function's address, filled once the window exists. Not every
/// build of raylib exports them; callers keep a path without.
/// </summary>
internal static unsafe class RaylibGl
{
    /// <summary>The address of the loader's variable for <paramref name="name"/> ("glTexImage2D"), or 0 where it is not exported.</summary>
    public static nint Slot(string name)
    {
        try
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>The function in <paramref name="slot"/>; null where there is none or the window is not open yet.</summary>
    public static void* Read(nint slot) => slot == 0 ? null : (void*)*(nint*)slot;
}
