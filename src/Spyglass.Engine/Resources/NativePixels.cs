using System.Runtime.InteropServices;

namespace Spyglass.Engine.Resources;

/// <summary>
/// A picture's pixels outside the managed heap, for pictures of many megabytes (the level art). Freed
/// the moment the GPU has them, they go back to the system at once; a managed array that size would
/// sit in the large-object heap until a full collection, and its pages often long after. An owner that
/// is never freed (a headless game, a load thrown away) is freed when collected.
/// </summary>
public sealed unsafe class NativePixels : IDisposable
{
    private byte* data;

    /// <param name="length">bytes, uninitialised</param>
    public NativePixels(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        data = (byte*)NativeMemory.Alloc((nuint)length);
        Length = length;
        // The collector should know what a collection would free.
        GC.AddMemoryPressure(length);
    }

    public int Length { get; }

    public bool IsFreed => data == null;

    /// <exception cref="ObjectDisposedException">after <see cref="Dispose"/></exception>
    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(data == null, this);
            return new Span<byte>(data, Length);
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~NativePixels() => Free();

    private void Free()
    {
        var p = data;
        if (p == null) return;
        data = null;
        NativeMemory.Free(p);
        GC.RemoveMemoryPressure(Length);
    }
}
