using System.Buffers;
using System.IO.Compression;
using Spyglass.Engine.Resources;

namespace Spyglass.Platform.Content;

/// <summary>
/// Inflates and decodes one QOI picture of a bundle, refusing one whose size is not the manifest's. The
/// inflated file is only needed until its pixels are out, so its buffer comes from a pool: a level
/// would otherwise leave megabytes of them for the collector each time.
/// </summary>
internal static class BundlePicture
{
    private static readonly ArrayPool<byte> Buffers = ArrayPool<byte>.Create((int)BundleReader.MaxEntryBytes, 8);

    // Pictures this big (the art) are inflated on a thread of their own while this one decodes behind
    // it: each takes tens of milliseconds, and the art is one stream that cannot be split.
    private const long OverlapMinPixels = 1024 * 1024;

    public static DecodedPicture Decode(ZipArchive zip, string entry, int width, int height)
    {
        CheckHeader(zip, entry, width, height);
        // A picture of this size cannot need more bytes than this, so padding never gets inflated.
        var limit = Math.Min(BundleReader.MaxEntryBytes, MaxQoiBytes(width, height));
        if ((long)width * height >= OverlapMinPixels) return DecodeWhileInflating(zip, entry, limit);
        var length = BundleReader.Inflate(zip, entry, limit, Buffers.Rent, out var buffer);
        try
        {
            var image = QoiDecoder.Decode(buffer.AsSpan(0, length));
            return new DecodedPicture(entry, image.Width, image.Height, image.Rgba) { IsOpaque = image.IsOpaque };
        }
        catch (InvalidDataException e)
        {
            throw new ContentRefusedException($"{entry} is not a usable picture ({e.Message})");
        }
        finally
        {
            Buffers.Return(buffer);
        }
    }

    // The file goes to native memory and is checked as it arrives, every pixel decoded but none kept:
    // the picture stays as its file (a few megabytes) until the GPU takes it, decoded a band at a time,
    // rather than as tens of megabytes of pixels beside the GPU's own copy.
    private static DecodedPicture DecodeWhileInflating(ZipArchive zip, string entry, long limit)
    {
        var inflated = new Arrival();
        var inflating = Task.Factory.StartNew(() =>
        {
            try
            {
                BundleReader.Inflate(zip, entry, limit, n => inflated.Start(new NativePixels(n), n), inflated.Arrived, () => inflated.Stop);
            }
            finally
            {
                inflated.Finish();
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        var (buffer, length) = inflated.WaitForStart();
        var kept = false;
        try
        {
            QoiChecked image;
            try
            {
                image = buffer is null ? throw new InvalidDataException("nothing was inflated") : QoiDecoder.Check(buffer.Span[..length], inflated.WaitFor);
            }
            catch (InvalidDataException e)
            {
                inflated.Stop = true;
                // Why the inflating failed says more than a picture cut short.
                if (Failure(inflating) is { } refused) throw refused;
                throw new ContentRefusedException($"{entry} is not a usable picture ({e.Message})");
            }
            // The decode needs no more than the pixels; the entry must still be exactly what it says.
            if (Failure(inflating) is { } late) throw late;
            var picture = new DecodedPicture(entry, new QoiPicture(buffer!, length, image)) { IsOpaque = image.IsOpaque };
            kept = true;
            return picture;
        }
        finally
        {
            inflated.Stop = true;
            ((IAsyncResult)inflating).AsyncWaitHandle.WaitOne(); // never hand back a buffer still being written
            if (!kept) buffer?.Dispose();
        }
    }

    private static ContentRefusedException? Failure(Task inflating)
    {
        try
        {
            inflating.Wait();
            return null;
        }
        catch (AggregateException e) when (e.InnerException is ContentRefusedException refused)
        {
            return refused;
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>How much of an entry is inflated so far, between the thread inflating it and the one decoding it.</summary>
    private sealed class Arrival
    {
        private readonly object gate = new();
        private NativePixels? buffer;
        private int length;
        private int arrived;
        private bool finished;

        public volatile bool Stop;

        public NativePixels Start(NativePixels into, int entryLength)
        {
            lock (gate)
            {
                (buffer, length) = (into, entryLength);
                Monitor.PulseAll(gate);
            }
            return into;
        }

        public void Arrived(int bytes)
        {
            lock (gate)
            {
                arrived = bytes;
                Monitor.PulseAll(gate);
            }
        }

        public void Finish()
        {
            lock (gate)
            {
                finished = true;
                Monitor.PulseAll(gate);
            }
        }

        public (NativePixels? Buffer, int Length) WaitForStart()
        {
            lock (gate)
            {
                while (buffer is null && !finished) Monitor.Wait(gate);
                return (buffer, length);
            }
        }

        public int WaitFor(int bytes)
        {
            lock (gate)
            {
                while (arrived < bytes && !finished) Monitor.Wait(gate);
                return arrived;
            }
        }
    }

    /// <summary>The header alone, inflated before the rest, so a lying one never gets its pixels or its padding allocated.</summary>
    private static void CheckHeader(ZipArchive zip, string entry, int width, int height)
    {
        Span<byte> header = stackalloc byte[14];
        int read;
        try
        {
            using var stream = (zip.GetEntry(entry) ?? throw new ContentRefusedException($"the bundle lacks {entry}")).Open();
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new ContentRefusedException($"{entry} cannot be inflated ({e.Message})");
        }
        if (read < header.Length || !QoiDecoder.IsQoi(header)) throw new ContentRefusedException($"{entry} is not a QOI picture");
        var (w, h) = (BigEndian(header, 4), BigEndian(header, 8));
        if (w != width || h != height)
            throw new ContentRefusedException($"{entry} is {w}x{h}; {SheetManifest.EntryName} says {width}x{height}");
    }

    /// <summary>The largest QOI file of <paramref name="width"/>×<paramref name="height"/>: header, five bytes a pixel, end marker.</summary>
    internal static long MaxQoiBytes(int width, int height) => 14 + 5L * width * height + 8;

    private static long BigEndian(ReadOnlySpan<byte> b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
