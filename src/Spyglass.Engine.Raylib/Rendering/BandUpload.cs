using System.Runtime.InteropServices;
using Raylib_cs;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Uploads a picture kept as its file (<see cref="QoiPicture"/>, the level art) a band of rows at a
/// time: the texture's whole chain is made at once without data, then the bands are decoded side by
/// side (on workers, a few bands ahead, each from where the file's check noted it begins) and handed
/// to GL (glTexSubImage2D) in order with their share of every smaller level, their buffers then used
/// for later bands. The picture's pixels and their mip levels are never all in memory beside GL's
/// copy, as they are when a whole picture goes up (for a 4096×2048 art, 43 MiB less at the peak,
/// besides the 32 MiB that building the chain level by level costs in software GL). Same pixels, same levels as
/// <see cref="MipChain"/> makes. Main thread (needs the GL context).
/// </summary>
internal static unsafe class BandUpload
{
    // Rows of the picture a band holds, and the level at which a band is one row: below it, the rows
    // of every band are gathered and the last levels made from them at the end.
    private const int BandRows = QoiChecked.BandRows;
    private static readonly int BandLevels = System.Numerics.BitOperations.Log2(BandRows);

    public static bool IsAvailable => MipLevelUpload.CanAllocate;

    /// <summary>Whether <paramref name="picture"/> goes up in bands (else it is decoded whole first).</summary>
    public static bool Takes(QoiPicture picture) =>
        IsAvailable && MipChain.IsWanted(picture.Width, picture.Height) && picture.Width >= BandRows && picture.Height >= BandRows;

    /// <summary>The texture with every level filled; Id 0 when GL refused it.</summary>
    public static Texture2D Upload(QoiPicture picture)
    {
        var (width, height) = (picture.Width, picture.Height);
        var levels = MipChain.Levels(width, height);
        uint id = 0;

        var (gatheredWidth, gatheredHeight) = MipChain.SizeOf(width, height, BandLevels);
        var gathered = new NativeBuffer((long)gatheredWidth * gatheredHeight * 4);
        var rest = new NativeBuffer(MipChain.SmallerLevelsBytes(gatheredWidth, gatheredHeight));
        var slots = new Slot[RingSlots];
        var free = slots.Select(_ => new SemaphoreSlim(1)).ToArray();
        var ready = slots.Select(_ => new SemaphoreSlim(0)).ToArray();
        var bands = picture.Bands;
        var (failed, stop, next) = (false, false, -1);
        var workers = new List<Task>();
        try
        {
            for (var i = 0; i < slots.Length; i++) slots[i] = new Slot(width, height);
            // Workers take the bands in turn, each decoding its own from where it begins in the file and
            // making its smaller levels, a few bands ahead of this thread, which hands GL the bands in order.
            for (var i = 0; i < Workers; i++)
                workers.Add(Task.Factory.StartNew(() =>
                {
                    try
                    {
                        for (int b; (b = Interlocked.Increment(ref next)) < bands;)
                        {
                            var slot = b % RingSlots;
                            free[slot].Wait();
                            if (Volatile.Read(ref stop)) return;
                            slots[slot].Make(picture.BeginAt(b), b * BandRows);
                            ready[slot].Release();
                        }
                    }
                    catch
                    {
                        Volatile.Write(ref failed, true);
                        foreach (var r in ready) r.Release(bands);
                        throw;
                    }
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

            // Software GL clears the whole chain here (tens of milliseconds): the first bands are decoded meanwhile.
            id = MipLevelUpload.Allocate(width, height, levels);
            if (id == 0) return default;
            Rlgl.EnableTexture(id);
            for (var b = 0; b < bands; b++)
            {
                ready[b % RingSlots].Wait();
                if (Volatile.Read(ref failed)) break;
                slots[b % RingSlots].Put(gathered.Span);
                free[b % RingSlots].Release();
            }
            foreach (var worker in workers) worker.GetAwaiter().GetResult();
            MipChain.Fill(gathered.Span, rest.Span, gatheredWidth, gatheredHeight);
            var offset = 0;
            for (var l = BandLevels + 1; l < levels; l++)
            {
                var (w, h) = MipChain.SizeOf(width, height, l);
                MipLevelUpload.Put(l, 0, 0, w, h, rest.Span.Slice(offset, w * h * 4));
                offset += w * h * 4;
            }
            Rlgl.DisableTexture();
        }
        catch
        {
            Rlgl.DisableTexture();
            if (id != 0) Rlgl.UnloadTexture(id);
            throw;
        }
        finally
        {
            // The workers are done with the buffers before they go, whatever happened here.
            Volatile.Write(ref stop, true);
            foreach (var f in free) f.Release(Workers);
            foreach (var worker in workers) ((IAsyncResult)worker).AsyncWaitHandle.WaitOne();
            foreach (var slot in slots) slot?.Dispose();
            gathered.Dispose();
            rest.Dispose();
        }
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // Bands made at once, and bands made or waiting for GL: enough that GL seldom waits, few enough
    // that they stay a small part of the picture (2.7 MiB each for a 4096-wide art).
    private const int Workers = 4, RingSlots = 6;

    /// <summary>One band and its share of every level down to the one-row level, made on the worker, handed to GL here.</summary>
    private sealed class Slot(int width, int height) : IDisposable
    {
        private readonly NativeBuffer[] levels = Enumerable.Range(0, BandLevels + 1)
            .Select(l => new NativeBuffer((long)MipChain.SizeOf(width, height, l).Width * (BandRows >> l) * 4)).ToArray();
        private readonly int[] rows = new int[BandLevels + 1];
        private int top;

        public void Make(QoiPicture.Rows source, int firstRow)
        {
            top = firstRow;
            Array.Clear(rows);
            rows[0] = Math.Min(BandRows, height - top);
            source.Next(levels[0].Span[..(width * rows[0] * 4)]);
            var (w, n) = (width, rows[0]);
            for (var l = 1; l <= BandLevels; l++)
            {
                // Whole rows of this level only; a last band too short for one is left to the levels below.
                var (w2, h2) = MipChain.SizeOf(width, height, l);
                var n2 = Math.Min(n / 2, h2 - (top >> l));
                if (n2 <= 0) break;
                MipChain.Halve(levels[l - 1].Span[..(w * n * 4)], w, n, levels[l].Span, w2, n2);
                rows[l] = n2;
                (w, n) = (w2, n2);
            }
        }

        /// <summary>Hands GL every level of the band, and adds the one-row level's rows to <paramref name="gathered"/>.</summary>
        public void Put(Span<byte> gathered)
        {
            for (var l = 0; l <= BandLevels && rows[l] > 0; l++)
            {
                var w = MipChain.SizeOf(width, height, l).Width;
                var band = levels[l].Span[..(w * rows[l] * 4)];
                MipLevelUpload.Put(l, 0, top >> l, w, rows[l], band);
                if (l == BandLevels) band.CopyTo(gathered[((top >> l) * w * 4)..]);
            }
        }

        public void Dispose()
        {
            foreach (var level in levels) level.Dispose();
        }
    }

    /// <summary>Native memory freed at once (not left to the collector).</summary>
    private sealed class NativeBuffer(long length) : IDisposable
    {
        private byte* data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));

        public Span<byte> Span => new(data, (int)length);

        public void Dispose()
        {
            NativeMemory.Free(data);
            data = null;
        }
    }

}
