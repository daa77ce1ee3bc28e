using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Keeps what the opening of the frame drew in a render texture while that opening stays the same from
/// frame to frame (a screen's backdrop under moving decor, or a whole still screen), and copies it to the
/// window in one unblended draw instead of drawing it anew. With software GL every blended, filtered
/// pixel is paid for on the CPU; the copy is the cheapest full-window draw there is. An opening counts
/// once two frames in a row begin with it, and only when it covers enough of the window to be worth the
/// copy. It never reaches past the first clip. The copy is texel for texel, so the picture is the same.
/// </summary>
internal sealed class StaticPrefixCache : IDisposable
{
    // A blended, filtered full-window layer costs about three unblended copies under llvmpipe.
    private const float MinCoverage = 0.5f;

    private const string CopyShader =
        "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private readonly DrawListSnapshot previous = new();
    private readonly DrawListSnapshot cached = new();
    private RenderTexture2D target;
    private Shader copyShader;
    private bool shaderTried;

    /// <summary>
    /// Draws the frame's opening from the cache (building it when a new opening has settled) and returns
    /// how many commands that covered; the caller replays the rest. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public int Draw(DrawList list, DrawListRenderer renderer)
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var limit = FirstClip(list);
        var settled = previous.MatchingPrefix(list, limit);
        previous.Take(list, limit);
        if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight() || width <= 0 || height <= 0)
        {
            // A scaled (high-DPI) window maps draw-list pixels to more render pixels: draw it all as usual.
            cached.Clear();
            return 0;
        }

        var hit = cached.Count > 0 && target.Texture.Width == width && target.Texture.Height == height &&
            cached.MatchingPrefix(list, cached.Count) == cached.Count;
        if (hit && settled <= cached.Count)
        {
            Copy(width, height);
            return cached.Count;
        }
        if (settled == 0 || Coverage(list, settled, width, height) < MinCoverage)
        {
            cached.Clear();
            return 0;
        }
        Build(list, settled, renderer, width, height);
        Copy(width, height);
        return settled;
    }

    private static int FirstClip(DrawList list)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
            if (commands[i].Kind is DrawKind.PushClip or DrawKind.PopClip) return i;
        return commands.Length;
    }

    // The share of the window the opening's shapes cover (overlaps counted each time): a rough cost.
    private static float Coverage(DrawList list, int count, int width, int height)
    {
        var vertices = list.Vertices;
        var area = 0f;
        foreach (ref readonly var cmd in list.Commands[..count])
        {
            var perShape = cmd.Kind switch { DrawKind.Quads => 4, DrawKind.Triangles => 3, _ => 0 };
            if (perShape == 0) continue;
            var v = vertices.Slice(cmd.VertexStart, cmd.VertexCount);
            for (var i = 0; i + perShape <= v.Length; i += perShape)
            {
                var twice = 0f;
                for (var k = 0; k < perShape; k++)
                {
                    var a = v[i + k].Position;
                    var b = v[i + (k + 1) % perShape].Position;
                    twice += a.X * b.Y - b.X * a.Y;
                }
                area += MathF.Abs(twice) / 2;
            }
        }
        return area / ((float)width * height);
    }

    private void Build(DrawList list, int count, DrawListRenderer renderer, int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        var c = list.ClearColor.ToColor32();
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        renderer.ReplayCommands(list, 0, count);
        RL.EndTextureMode();
        cached.Take(list, count);
    }

    private void Copy(int width, int height)
    {
        if (!shaderTried)
        {
            shaderTried = true;
            copyShader = RL.LoadShaderFromMemory(null, CopyShader);
        }
        // The plain copy shader (no tint) and no blending: llvmpipe's cheapest way to fill the window.
        var shader = copyShader.Id != 0 && RL.IsShaderValid(copyShader);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (shader) RL.BeginShaderMode(copyShader);
        // A render texture comes out upside down unless drawn with a negative source height.
        RL.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        if (shader) RL.EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
        if (copyShader.Id != 0 && RL.IsShaderValid(copyShader)) RL.UnloadShader(copyShader);
        copyShader = default;
        cached.Clear();
        previous.Clear();
    }
}
