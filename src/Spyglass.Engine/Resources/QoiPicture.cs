namespace Spyglass.Engine.Resources;

/// <summary>
/// A big picture kept as its QOI file (already checked whole with <see cref="QoiDecoder.Check"/>) in
/// native memory it owns, and decoded only when the pixels are wanted: a band of rows at a time as the
/// GPU takes them (bands side by side, each from where the check noted it begins), so the level art's 32 MiB of pixels never sit in memory beside the GPU's own copy;
/// whole only where something reads every pixel (a headless game, a hit test on a see-through picture).
/// Reading is thread-safe; disposing is not (the owner does it once nobody reads).
/// </summary>
public sealed class QoiPicture : IDisposable
{
    private readonly NativePixels file;
    private readonly int length;
    private readonly QoiDecoder.State[] marks;

    /// <param name="file">the file's bytes (the first <paramref name="length"/>), which this takes over</param>
    /// <param name="check">what <see cref="QoiDecoder.Check"/> said of exactly those bytes</param>
    public QoiPicture(NativePixels file, int length, QoiChecked check)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(check);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, file.Length);
        (this.file, this.length, Width, Height, marks) = (file, length, check.Width, check.Height, check.Marks);
        if (marks.Length != Bands) throw new ArgumentException("the check was not of a picture this size", nameof(check));
    }

    /// <summary>How many bands of <see cref="QoiChecked.BandRows"/> rows (the last may be shorter) the picture has.</summary>
    public int Bands => (Height + QoiChecked.BandRows - 1) / QoiChecked.BandRows;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The file's size: what holding the picture costs.</summary>
    public int FileBytes => length;

    public bool IsFreed => file.IsFreed;

    /// <summary>A decode from the top row down; each <see cref="Rows.Next"/> gives the rows after the last.</summary>
    public Rows Begin() => new(this, 0);

    /// <summary>A decode from the first row of band <paramref name="band"/> down: bands decode side by side, each with its own.</summary>
    public Rows BeginAt(int band)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(band);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(band, Bands);
        return new(this, band);
    }

    /// <summary>Every pixel, in new native memory the caller owns.</summary>
    public NativePixels DecodeAll()
    {
        var pixels = new NativePixels(Width * Height * 4);
        try
        {
            Begin().Next(pixels.Span);
            return pixels;
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    public void Dispose() => file.Dispose();

    /// <summary>Bands of rows, top to bottom. One reader at a time per <see cref="Rows"/>.</summary>
    public sealed class Rows
    {
        private readonly QoiPicture picture;
        private QoiDecoder.State state;
        private int row;

        internal Rows(QoiPicture picture, int band)
        {
            this.picture = picture;
            state = picture.marks[band];
            row = band * QoiChecked.BandRows;
        }

        /// <summary>Decodes the next rgba.Length / (Width × 4) rows (whole rows) into <paramref name="rgba"/>.</summary>
        public void Next(Span<byte> rgba)
        {
            var rowBytes = picture.Width * 4;
            if (rgba.Length % rowBytes != 0) throw new ArgumentException($"a band is whole rows of {rowBytes} bytes", nameof(rgba));
            var rows = rgba.Length / rowBytes;
            if (row + rows > picture.Height) throw new ArgumentException($"rows {row}–{row + rows} of a picture {picture.Height} high", nameof(rgba));
            QoiDecoder.NextRows(picture.file.Span[..picture.length], rgba, ref state);
            row += rows;
        }
    }
}
