namespace Spyglass.Game.Platform.Content;

internal static class StreamReading
{
    private const int Chunk = 256 * 1024;

    /// <summary>
    /// Reads to the end, or until one byte more than <paramref name="expected"/> has arrived (a longer
    /// file is wrong anyway, and nothing unbounded is kept in memory). Progress is bytes / expected.
    /// A read that brings nothing for <paramref name="stallTimeout"/> ends the download.
    /// </summary>
    public static async Task<byte[]> ReadBoundedAsync(Stream stream, long expected, Action<float> progress, CancellationToken cancel,
        TimeSpan? stallTimeout = null, int? initialCapacity = null)
    {
        var limit = Math.Min(expected + 1, Array.MaxLength);
        // Sized for what the catalog promises; a catalog, read against a generous limit, starts small and grows.
        var buffer = new byte[Math.Clamp(initialCapacity ?? limit, 1, limit)];
        var total = 0;
        while (total < limit)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(limit, (long)buffer.Length * 2));
            var room = buffer.AsMemory(total, Math.Min(Chunk, buffer.Length - total));
            var n = stallTimeout is { } stall ? await ReadWithin(stream, room, stall, total, expected, cancel).ConfigureAwait(false)
                : await stream.ReadAsync(room, cancel).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
            progress(expected <= 0 ? 1 : Math.Min(1f, total / (float)expected));
        }
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    private static async Task<int> ReadWithin(Stream stream, Memory<byte> room, TimeSpan stall, long sofar, long expected, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(stall);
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
