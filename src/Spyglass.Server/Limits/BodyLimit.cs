/*
 * Holds request bodies to a byte limit in two stages. UseBodyLimit ends the request itself when
 * the declared length is over; otherwise it swaps the body for a CappedStream and calls on. Later
 * readers then draw their bytes through that stream, which adds them up and throws past the limit,
 * so this must run ahead of middleware that reads the body.
 */
using Microsoft.AspNetCore.Http.Features;
using Spyglass.Server.Api;

namespace Spyglass.Server.Limits;

/// <summary>
/// Refuses bodies over the limit: at once by their declared length, else while they are read
/// (a chunked body has no length up front), whichever server the app runs in.
/// </summary>
public static class BodyLimit
{
    public static IApplicationBuilder UseBodyLimit(this IApplicationBuilder app, int maxBytes) => app.Use(async (ctx, next) =>
    {
        // A missing length is null and compares as false here, so a chunked body goes on to be
        // counted.
        if (ctx.Request.ContentLength > maxBytes)
        {
            await ApiResults.WriteErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, "body_too_large", $"bodies are at most {maxBytes} bytes");
            return;
        }
        // The server's own limit may be absent, or read-only once reading has begun; the counting
        // stream then holds the limit alone.
        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = maxBytes;
        ctx.Request.Body = new CappedStream(ctx.Request.Body, maxBytes);
        await next(ctx);
    });

    private sealed class CappedStream(Stream inner, long max) : Stream
    {
        private long read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) =>
            Count(await inner.ReadAsync(buffer, ct));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) =>
            ReadAsync(buffer.AsMemory(offset, count), ct).AsTask();

        /// <summary>
        /// Checked after the inner read, so the bytes that cross the limit are not returned: with
        /// max 8192, reads of 8000 and 193 throw on the second. The exception is an IOException,
        /// which the catch in LoginKey needs.
        /// </summary>
        private int Count(int n)
        {
            read += n;
            if (read > max) throw new BadHttpRequestException("request body too large", StatusCodes.Status413PayloadTooLarge);
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
