using System.IO.Compression;
using Spyglass.Engine.Resources;

namespace Spyglass.Platform.Content;

/// <summary>
/// A picture decoded from a bundle: straight RGBA8, rows from the top. A big one (the art) is checked
/// whole but kept as its <see cref="File"/> instead, decoded as the GPU takes it, and <see cref="Rgba"/> is empty.
/// </summary>
public sealed record DecodedPicture(string Entry, int Width, int Height, byte[] Rgba)
{
    public DecodedPicture(string entry, QoiPicture file) : this(entry, file.Width, file.Height, Array.Empty<byte>()) =>
        File = file;

    /// <summary>Every pixel is opaque, so a hit test needs none of its alpha.</summary>
    public bool IsOpaque { get; init; }

    /// <summary>The picture as its checked file, in native memory (owned by the texture made over it).</summary>
    public QoiPicture? File { get; }

    /// <summary>A new texture over these pixels (not a copy: the texture drops them once they are on the GPU).</summary>
    public Texture ToTexture(string name) =>
        File is { } f ? new(name, f, isOpaque: IsOpaque) : new(name, Width, Height, Rgba, isOpaque: IsOpaque);
}

/// <summary>A level bundle read and decoded, ready to become textures and a template on the main thread.</summary>
public sealed record SheetBundle(SheetManifest Manifest, IReadOnlyDictionary<string, DecodedPicture> Pictures);

/// <summary>
/// Opens a level bundle (a zip of sheet.json and QOI pictures) that has already passed its catalog check,
/// and checks it again from the inside: every entry name stays inside the bundle, the manifest is sound,
/// every picture it names is there, decodes, and has the size the manifest gives. Pictures decode in
/// parallel. Pure and thread-safe; call it from a worker thread.
/// </summary>
public static class BundleReader
{
    /// <summary>No single entry of a level bundle comes near this once inflated; a bigger one is not ours.</summary>
    public const long MaxEntryBytes = 96L * 1024 * 1024;

    private const long MaxManifestBytes = 4 * 1024 * 1024;

    /// <exception cref="ContentRefusedException">the bundle is not a usable level content</exception>
    internal static SheetBundle Read(byte[] bundle, string key, Action<float> progress)
    {
        try
        {
            return ReadChecked(bundle, key, progress);
        }
        catch (Exception e) when (e is not ContentRefusedException and not OutOfMemoryException)
        {
            // The zip reader finds some damage only as it goes (a central directory that lies, say).
            var cause = e is AggregateException a ? a.GetBaseException() : e;
            if (cause is ContentRefusedException refused) throw refused;
            throw new ContentRefusedException($"the bundle is malformed ({cause.GetType().Name}: {cause.Message})", cause);
        }
    }

    private static SheetBundle ReadChecked(byte[] bundle, string key, Action<float> progress)
    {
        Dictionary<string, long> sizes;
        SheetManifest manifest;
        using (var zip = Open(bundle))
        {
            sizes = CheckEntries(zip);
            if (!sizes.ContainsKey(SheetManifest.EntryName)) throw new ContentRefusedException($"the bundle has no {SheetManifest.EntryName}");
            manifest = SheetManifest.Parse(ReadEntry(zip, SheetManifest.EntryName, MaxManifestBytes), key);
        }

        var wanted = new List<(string entry, int width, int height)> { (manifest.Art.Picture, manifest.Art.Width, manifest.Art.Height) };
        var seen = new HashSet<string>(StringComparer.Ordinal) { manifest.Art.Picture };
        foreach (var o in manifest.Objects)
            if (seen.Add(o.Picture)) wanted.Add((o.Picture, o.Width, o.Height));
        foreach (var w in wanted)
            if (!sizes.ContainsKey(w.entry)) throw new ContentRefusedException($"the bundle lacks {w.entry}, which {SheetManifest.EntryName} names");

        // Biggest first, so the art is not left to decode alone at the end.
        wanted.Sort((a, b) => ((long)b.width * b.height).CompareTo((long)a.width * a.height));
        var totalPixels = wanted.Sum(w => (long)w.width * w.height);
        long donePixels = 0;
        var pictures = new DecodedPicture[wanted.Count];
        try
        {
            Parallel.For(0, wanted.Count, () => Open(bundle), (i, _, zip) =>
            {
                var (entry, width, height) = wanted[i];
                pictures[i] = BundlePicture.Decode(zip, entry, width, height);
                progress(Interlocked.Add(ref donePixels, (long)width * height) / (float)totalPixels);
                return zip;
            }, zip => zip.Dispose());
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault(x => x is ContentRefusedException) is { } refused)
        {
            throw refused;
        }
        return new SheetBundle(manifest, pictures.ToDictionary(p => p.Entry, StringComparer.Ordinal));
    }

    private static ZipArchive Open(byte[] bundle)
    {
        try
        {
            return new ZipArchive(new MemoryStream(bundle, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new ContentRefusedException($"the bundle is not a readable zip ({e.Message})");
        }
    }

    /// <summary>Every entry, not only the ones in use: a bundle carrying a path that leaves it is refused whole.</summary>
    private static Dictionary<string, long> CheckEntries(ZipArchive zip)
    {
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var e in zip.Entries)
        {
            var name = e.FullName;
            var isFolder = name.EndsWith('/') && e.Length == 0;
            if (!ContentNames.IsSafeEntryName(isFolder ? name.TrimEnd('/') : name))
                throw new ContentRefusedException($"the bundle has an entry named '{name}', which leaves the bundle");
            if (isFolder) continue;
            if (e.Length > MaxEntryBytes) throw new ContentRefusedException($"{name} would inflate to {e.Length} bytes");
            if (!sizes.TryAdd(name, e.Length)) throw new ContentRefusedException($"the bundle has {name} twice");
        }
        return sizes;
    }

    private static byte[] ReadEntry(ZipArchive zip, string name, long limit)
    {
        Inflate(zip, name, limit, length => new byte[length], out var bytes);
        return bytes;
    }

    /// <summary>
    /// Inflates an entry into a buffer from <paramref name="allocate"/> (which may be larger than the
    /// entry) and returns the entry's length. The declared size must be the real one. With
    /// <paramref name="arrived"/>, it is told how many bytes are in after each piece, and
    /// <paramref name="stop"/> can end it early (OperationCanceledException), so that another thread
    /// can read the buffer as it fills.
    /// </summary>
    internal static int Inflate(ZipArchive zip, string name, long limit, Func<int, byte[]> allocate, out byte[] buffer,
        Action<int>? arrived = null, Func<bool>? stop = null)
    {
        var entry = Entry(zip, name, limit, out var length);
        buffer = allocate(length);
        var into = buffer;
        InflateInto(entry, length, (done, n) => into.AsSpan(done, n), arrived, stop);
        return length;
    }

    /// <summary>As <see cref="Inflate"/>, into native memory from <paramref name="allocate"/> (the caller frees it).</summary>
    internal static int Inflate(ZipArchive zip, string name, long limit, Func<int, NativePixels> allocate, Action<int> arrived, Func<bool> stop)
    {
        var entry = Entry(zip, name, limit, out var length);
        var buffer = allocate(length);
        InflateInto(entry, length, (done, n) => buffer.Span.Slice(done, n), arrived, stop);
        return length;
    }

    private delegate Span<byte> Room(int done, int count);

    private static ZipArchiveEntry Entry(ZipArchive zip, string name, long limit, out int length)
    {
        var entry = zip.GetEntry(name) ?? throw new ContentRefusedException($"the bundle lacks {name}");
        if (entry.Length > limit) throw new ContentRefusedException($"{name} is too large ({entry.Length} bytes)");
        length = (int)entry.Length;
        return entry;
    }

    private static void InflateInto(ZipArchiveEntry entry, int length, Room room, Action<int>? arrived, Func<bool>? stop)
    {
        var name = entry.FullName;
        try
        {
            using var stream = entry.Open();
            if (arrived is null) stream.ReadExactly(room(0, length));
            else
                for (var done = 0; done < length;)
                {
                    if (stop?.Invoke() == true) throw new OperationCanceledException();
                    var n = stream.Read(room(done, Math.Min(InflatePiece, length - done)));
                    if (n == 0) throw new EndOfStreamException();
                    done += n;
                    arrived(done);
                }
            // A stream with more behind it is not what the header says.
            if (stream.ReadByte() != -1) throw new ContentRefusedException($"{name} is longer than the bundle says");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new ContentRefusedException($"{name} cannot be inflated ({e.Message})");
        }
    }

    private const int InflatePiece = 64 * 1024;
}
