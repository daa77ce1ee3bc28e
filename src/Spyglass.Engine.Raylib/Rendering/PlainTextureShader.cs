using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// A fragment shader that only samples the texture, with no tint multiplied in. Where the tint is white it
/// gives raylib's default shader's pixels exactly (the colour times one), and software GL fills with it
/// about a quarter faster (a tenth when filtering). Switched on and off as draws ask; every switch draws
/// what was batched first. Loaded on first use; without it (a driver that refuses it) the default shader
/// draws. Main thread.
/// </summary>
internal sealed class PlainTextureShader : IDisposable
{
    private const string Source =
        "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private Shader shader;
    private bool tried;

    /// <summary>Whether draws go through this shader now.</summary>
    public bool Active { get; private set; }

    /// <summary>Draws from here on with this shader (<paramref name="on"/>) or the default one; false when it is not there.</summary>
    public bool Use(bool on)
    {
        if (on == Active) return on;
        if (on)
        {
            if (!Ready()) return false;
            RL.BeginShaderMode(shader);
        }
        else RL.EndShaderMode();
        Active = on;
        return on;
    }

    private bool Ready()
    {
        if (!tried)
        {
            tried = true;
            shader = RL.LoadShaderFromMemory(null, Source);
        }
        return shader.Id != 0 && RL.IsShaderValid(shader);
    }

    public void Dispose()
    {
        if (Active) Use(false);
        if (shader.Id != 0 && RL.IsShaderValid(shader)) RL.UnloadShader(shader);
        shader = default;
    }
}
