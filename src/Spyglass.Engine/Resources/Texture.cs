namespace Spyglass.Engine.Resources;

/// <summary>
/// A picture in memory: straight-alpha RGBA8 pixels, row-major from the top row. The desktop backend
/// uploads it to the GPU the first time it is drawn (keyed by <see cref="Id"/>) and then calls
/// <see cref="ReleasePixels"/>: the managed copy goes, and only what hit tests read stays (the alpha,
/// unless every pixel is opaque). A window's GL context lives as long as the window, so nothing is ever
/// uploaded twice. Headless games never upload and keep every pixel. Immutable apart from that release.
/// Big pictures may keep their pixels in native memory (<see cref="NativePixels"/>), freed at the release.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    private byte[]? pixels;
    private NativePixels? native;
    private QoiPicture? encoded;
    private byte[]? alpha;
    private bool opaque;
    private readonly Func<byte[]>? reload;

    /// <param name="reload">decodes the pixels again once they are released (pictures from files); see <see cref="CopyPixels"/></param>
    /// <param name="isOpaque">every alpha is 255, when the decoder knows (saves a scan at release)</param>
    public Texture(string name, int width, int height, byte[] rgba, Func<byte[]>? reload = null, bool isOpaque = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
        this.reload = reload;
        opaque = isOpaque;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A texture over pixels in native memory, which it owns: they are freed once the GPU has them.</summary>
    public Texture(string name, int width, int height, NativePixels rgba, bool isOpaque = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        native = rgba;
        opaque = isOpaque;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>
    /// A texture over a picture kept as its file, which it owns: decoded into the GPU a band at a time (see
    /// <see cref="Encoded"/>), or whole the first time <see cref="Pixels"/> is read.
    /// </summary>
    public Texture(string name, QoiPicture picture, bool isOpaque = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Name = name;
        Width = picture.Width;
        Height = picture.Height;
        encoded = picture;
        opaque = isOpaque;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Every pixel is fully opaque, as far as known: said by the decoder, or found when the pixels were released.</summary>
    public bool IsKnownOpaque => opaque;

    /// <summary>False once the GPU has the picture and the managed copy has gone.</summary>
    public bool HasPixels => pixels is not null || native is not null || encoded is not null;

    /// <summary>The picture's file while nothing has decoded it whole: the uploader then decodes it a band at a time.</summary>
    public QoiPicture? Encoded => pixels is null && native is null ? encoded : null;

    /// <summary>The pixels.</summary>
    /// <exception cref="InvalidOperationException">they were released after the upload (use <see cref="CopyPixels"/>)</exception>
    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            if (pixels is not null) return pixels;
            if (native is not null) return native.Span;
            if (encoded is not null) return Decoded().Span;
            throw new InvalidOperationException($"the pixels of {this} went to the GPU and were not kept");
        }
    }

    /// <summary>A copy of the pixels, decoded again from the file when they were released.</summary>
    /// <exception cref="InvalidOperationException">released, and made in memory (nothing to decode again)</exception>
    public byte[] CopyPixels()
    {
        if (pixels is not null) return (byte[])pixels.Clone();
        if (native is not null) return native.Span.ToArray();
        if (encoded is not null) return Decoded().Span.ToArray();
        return reload?.Invoke() ?? throw new InvalidOperationException($"the pixels of {this} went to the GPU and cannot be made again");
    }

    /// <summary>
    /// Drops the managed pixels once the GPU has its copy, keeping one byte of alpha a pixel for hit tests
    /// (nothing when every pixel is opaque). Main thread; a second call does nothing.
    /// </summary>
    public void ReleasePixels()
    {
        if (!HasPixels || ReferenceEquals(this, White)) return;
        if (Encoded is { } file) KeepAlphaOf(file);
        else KeepAlphaOf(Pixels);
        pixels = null;
        native?.Dispose();
        native = null;
        encoded?.Dispose();
        encoded = null;
    }

    private void KeepAlphaOf(ReadOnlySpan<byte> rgba)
    {
        var count = Width * Height;
        if (!opaque && !AllOpaque(rgba))
        {
            alpha = GC.AllocateUninitializedArray<byte>(count);
            for (var i = 0; i < count; i++) alpha[i] = rgba[i * 4 + 3];
        }
        else opaque = true;
    }

    // A band at a time, so a see-through picture kept as its file is never decoded whole for its alpha.
    private void KeepAlphaOf(QoiPicture file)
    {
        if (opaque) return;
        var mask = GC.AllocateUninitializedArray<byte>(Width * Height);
        var bandRows = Math.Max(1, (1 << 16) / Width);
        var band = new byte[bandRows * Width * 4];
        var rows = file.Begin();
        var seen = 255;
        for (var y = 0; y < Height; y += bandRows)
        {
            var n = Math.Min(bandRows, Height - y);
            var rgba = band.AsSpan(0, n * Width * 4);
            rows.Next(rgba);
            var into = mask.AsSpan(y * Width, n * Width);
            for (var i = 0; i < into.Length; i++) seen &= into[i] = rgba[i * 4 + 3];
        }
        if (seen == 255) opaque = true;
        else alpha = mask;
    }

    // Once decoded whole the file is not needed again.
    private NativePixels Decoded()
    {
        native = encoded!.DecodeAll();
        encoded.Dispose();
        encoded = null;
        return native;
    }

    /// <summary>A 1×1 white texture, drawn for untextured shapes.</summary>
    public static readonly Texture White = new("white", 1, 1, [255, 255, 255, 255], isOpaque: true);

    public byte AlphaAt(int x, int y)
    {
        var i = Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);
        if (pixels is not null) return pixels[i * 4 + 3];
        if (native is not null) return native.Span[i * 4 + 3];
        if (encoded is not null) return opaque ? (byte)255 : Decoded().Span[i * 4 + 3];
        return alpha is null ? (byte)255 : alpha[i];
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the high byte of a little-endian pixel: opaque ones are exactly this range.
        if (BitConverter.IsLittleEndian) return words.IndexOfAnyExceptInRange(0xFF000000u, 0xFFFFFFFFu) < 0;
        foreach (var p in words)
            if ((p & 0xFF) != 0xFF) return false;
        return true;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
