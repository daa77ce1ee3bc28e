namespace Spyglass.Platform.Content;

internal static class StreamReading
{
    private const int Chunk = 256 * 1024;

    /// <summary>
    /// Reads to the end, or until one byte more than <paramref name="expected"/> has arrived (a longer
    /// file is wrong anyway, and nothing unbounded is kept in memory). Progress is bytes / expected.
    /// A read that brings nothing for <paramref name="stallTimeout"/> ends the download, and so does an
    /// average rate that <paramref name="tooSlow"/> (given the bytes so far and the time since the start)
    /// finds too low. A file of exactly the expected size comes back in the buffer it was read into,
    /// without a copy.
    /// </summary>
    public static async Task<byte[]> ReadBoundedAsync(Stream stream, long expected, Action<float> progress, CancellationToken cancel,
        TimeSpan? stallTimeout = null, int? initialCapacity = null, Func<long, TimeSpan, string?>? tooSlow = null)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var size = (int)Math.Min(expected, Array.MaxLength - 1);
        // Sized for what the catalog promises; a catalog, read against a generous limit, starts small and grows.
        var buffer = new byte[Math.Clamp(initialCapacity ?? size, 1, Math.Max(1, size))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total >= size)
                {
                    // All that was promised is in: one byte more means the file is not the one described.
                    var probe = new byte[1];
                    if (await Read(stream, probe, stallTimeout, total, expected, cancel).ConfigureAwait(false) == 0) return buffer;
                    total++;
                    break;
                }
                Array.Resize(ref buffer, (int)Math.Min(size, (long)buffer.Length * 2));
            }
            var n = await Read(stream, buffer.AsMemory(total, Math.Min(Chunk, buffer.Length - total)), stallTimeout, total, expected, cancel)
                .ConfigureAwait(false);
            if (n == 0) break;
            total += n;
            if (tooSlow?.Invoke(total, started.Elapsed) is { } slow) throw new ContentRefusedException($"the download is too slow: {slow}");
            progress(expected <= 0 ? 1 : Math.Min(1f, total / (float)expected));
        }
        // Shorter (or longer) than promised: the caller's size check says so.
        var result = new byte[total];
        buffer.AsSpan(0, Math.Min(total, buffer.Length)).CopyTo(result);
        return result;
    }

    private static async Task<int> Read(Stream stream, Memory<byte> room, TimeSpan? stall, long sofar, long expected, CancellationToken cancel)
    {
        if (stall is null) return await stream.ReadAsync(room, cancel).ConfigureAwait(false);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(stall.Value);
        try
        {
            return await stream.ReadAsync(room, timer.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new ContentRefusedException($"the download stalled after {sofar} of {expected} bytes");
        }
    }
}
