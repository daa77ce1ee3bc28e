using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Draws a line's outline in one pass over its glyphs: each glyph's outline quad takes the glyph's coverage at
/// the eight offsets an outline of copies would be drawn at, and gives the union those eight blended copies
/// would leave (1 − Π(1 − a·coverage)). The offsets are screen pixels, turned into the page's texture space by
/// the coordinates' screen derivatives, so scaled and turned text is outlined alike. Main thread only (needs the GL context).
/// </summary>
internal sealed class TextOutlineShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 outline; // pixels along each axis, along each diagonal
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 x = dFdx(uv), y = dFdy(uv);
            vec2 ax = outline.x * x, ay = outline.x * y, dx = outline.y * x, dy = outline.y * y;
            vec4 tint = colDiffuse * fragColor;
            float a = tint.a, keep = 1.0;
            keep *= 1.0 - a * texture(texture0, uv - ax).a;
            keep *= 1.0 - a * texture(texture0, uv + ax).a;
            keep *= 1.0 - a * texture(texture0, uv - ay).a;
            keep *= 1.0 - a * texture(texture0, uv + ay).a;
            keep *= 1.0 - a * texture(texture0, uv - dx - dy).a;
            keep *= 1.0 - a * texture(texture0, uv + dx - dy).a;
            keep *= 1.0 - a * texture(texture0, uv - dx + dy).a;
            keep *= 1.0 - a * texture(texture0, uv + dx + dy).a;
            finalColor = vec4(tint.rgb, 1.0 - keep);
        }
        """;

    private Shader shader;
    private int outlineLocation = -1;
    private bool tried;

    /// <summary>Switches to the outline shader for one line; false where it cannot be compiled (draw copies instead).</summary>
    public unsafe bool Begin(float axis, float diagonal)
    {
        if (!tried)
        {
            tried = true;
            shader = RL.LoadShaderFromMemory(null, Fragment);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) outlineLocation = RL.GetShaderLocation(shader, "outline");
        }
        if (outlineLocation < 0) return false;
        // Each line has its own offsets: whatever is batched so far is drawn with the shader it was queued for.
        RL.BeginShaderMode(shader);
        var offsets = stackalloc float[] { axis, diagonal };
        RL.SetShaderValue(shader, outlineLocation, offsets, ShaderUniformDataType.Vec2);
        return true;
    }

    /// <summary>Draws the outline's quads and goes back to the default shader.</summary>
    public static void End() => RL.EndShaderMode();

    public void Dispose()
    {
        if (outlineLocation >= 0) RL.UnloadShader(shader);
        outlineLocation = -1;
    }
}
