using System.Runtime.InteropServices;
using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using EngineTexture = Spyglass.Engine.Resources.Texture;
using MipChain = Spyglass.Engine.Resources.MipChain;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by <see cref="EngineTexture.Id"/> and uploaded on first draw.
/// A copy goes away once its engine texture has been collected (see <see cref="Sweep"/>). Main thread only
/// (needs the GL context).
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry(EngineTexture owner, Texture2D gpu)
    {
        public readonly WeakReference<EngineTexture> Owner = new(owner);
        public Texture2D Gpu = gpu;
        public bool Repeat;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> dead = new();
    private readonly Log log;

    public TextureCache(Log log) => this.log = log;

    public int Count => entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>; wraps (repeats) when <paramref name="repeat"/>, else clamps at the edges.</summary>
    public unsafe Texture2D Get(EngineTexture texture, bool repeat = false)
    {
        if (!entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry(texture, Upload(texture));
            entries[texture.Id] = entry;
        }
        if (entry.Repeat != repeat)
        {
            // The wrap mode is texture state read when the batch is drawn: draw what came before first.
            Rlgl.DrawRenderBatchActive();
            RL.SetTextureWrap(entry.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.Repeat = repeat;
        }
        return entry.Gpu;
    }

    private unsafe Texture2D Upload(EngineTexture texture)
    {
        // A picture kept as its file (the level art) is decoded straight into GL, a band at a time.
        if (texture.Encoded is { } file && BandUpload.Takes(file)) return Finish(texture, BandUpload.Upload(file));
        if (MipChain.IsWanted(texture.Width, texture.Height) && MipLevelUpload.CanAllocate) return Finish(texture, UploadChain(texture));
        // The smaller levels are averaged on the CPU: far cheaper than asking (software) GL to generate
        // them. Best handed over one level at a time after the picture (no copy of the picture); where
        // that is not reachable, as one chain with the picture copied first.
        var mipmaps = MipChain.IsWanted(texture.Width, texture.Height);
        var byLevel = mipmaps && MipLevelUpload.IsAvailable;
        var levels = 1;
        var chain = mipmaps && !byLevel ? MipmapChain.Build(texture.Pixels, texture.Width, texture.Height, out levels) : null;
        // Made before the picture goes up, so that its pixels can go before the levels follow it: the
        // process then never holds the picture, its levels and the GPU's copy of both at once.
        var smaller = byLevel ? SmallerLevels(texture) : null;
        Texture2D gpu;
        try
        {
            try
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    var image = new Image
                    {
                        Data = chain is null ? pixels : chain,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = levels,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    gpu = RL.LoadTextureFromImage(image);
                }
            }
            finally
            {
                if (chain is not null) NativeMemory.Free(chain);
            }
            if (gpu.Id == 0)
            {
                log.Error($"Texture {texture} could not be uploaded to the GPU");
                return gpu;
            }
            // The GPU has it now; only hit tests still look at it.
            texture.ReleasePixels();
            if (smaller is not null) UploadMipmaps(texture, smaller, ref gpu);
        }
        finally
        {
            if (smaller is not null) NativeMemory.Free(smaller);
        }
        RL.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    // The whole chain made at once, then filled: software GL would otherwise lay out the picture alone
    // first and the chain beside it, holding both until the first draw.
    private static unsafe Texture2D UploadChain(EngineTexture texture)
    {
        var (width, height) = (texture.Width, texture.Height);
        var count = MipChain.Levels(width, height);
        var smaller = SmallerLevels(texture);
        try
        {
            var id = MipLevelUpload.Allocate(width, height, count);
            if (id == 0) return default;
            Rlgl.EnableTexture(id);
            MipLevelUpload.Put(0, 0, 0, width, height, texture.Pixels);
            var span = new Span<byte>(smaller, (int)MipChain.SmallerLevelsBytes(width, height));
            var offset = 0;
            for (var l = 1; l < count; l++)
            {
                var (w, h) = MipChain.SizeOf(width, height, l);
                MipLevelUpload.Put(l, 0, 0, w, h, span.Slice(offset, w * h * 4));
                offset += w * h * 4;
            }
            Rlgl.DisableTexture();
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            NativeMemory.Free(smaller);
        }
    }

    private Texture2D Finish(EngineTexture texture, Texture2D gpu)
    {
        if (gpu.Id == 0)
        {
            log.Error($"Texture {texture} could not be uploaded to the GPU");
            return gpu;
        }
        texture.ReleasePixels();
        RL.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    // Made on the CPU, in native memory freed at once (not left to the collector or kept in a pool).
    private static unsafe byte* SmallerLevels(EngineTexture texture)
    {
        var size = (int)MipChain.SmallerLevelsBytes(texture.Width, texture.Height);
        var levels = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            MipChain.Fill(texture.Pixels, new Span<byte>(levels, size), texture.Width, texture.Height);
            return levels;
        }
        catch
        {
            NativeMemory.Free(levels);
            throw;
        }
    }

    private static unsafe void UploadMipmaps(EngineTexture texture, byte* levels, ref Texture2D gpu)
    {
        var (width, height) = (texture.Width, texture.Height);
        var span = new Span<byte>(levels, (int)MipChain.SmallerLevelsBytes(width, height));
        var offset = 0;
        var count = MipChain.Levels(width, height);
        for (var l = 1; l < count; l++)
        {
            var (w, h) = MipChain.SizeOf(width, height, l);
            MipLevelUpload.Level(gpu.Id, l, w, h, span.Slice(offset, w * h * 4));
            offset += w * h * 4;
        }
        gpu.Mipmaps = count;
    }

    /// <summary>Unloads copies whose engine texture is gone. Cheap; the host calls it every few seconds.</summary>
    public void Sweep()
    {
        dead.Clear();
        foreach (var (id, entry) in entries)
            if (!entry.Owner.TryGetTarget(out _)) dead.Add(id);
        foreach (var id in dead)
        {
            if (entries[id].Gpu.Id != 0) RL.UnloadTexture(entries[id].Gpu);
            entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Gpu.Id != 0) RL.UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
