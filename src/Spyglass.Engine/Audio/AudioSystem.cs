namespace Spyglass.Engine.Audio;

/// <summary>
/// Hands sources the game's sound device and ticks it once per frame, at the end of the frame (the only
/// tick it gets). The device is whatever is registered as <see cref="IAudioDevice"/> (looked up at each
/// play, so a device registered late is used from then on); with none, a silent
/// <see cref="RecordingAudioDevice"/>. Made with the game; one per game.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly GameInstance game;
    private RecordingAudioDevice? fallback;

    internal AudioSystem(GameInstance game) => this.game = game;

    /// <summary>The game's audio system.</summary>
    public static AudioSystem For(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Audio;
    }

    public IAudioDevice Device => game.GetService<IAudioDevice>() ?? Fallback;

    /// <summary>The silent device used while none is registered (what sources played without one).</summary>
    public RecordingAudioDevice Fallback => fallback ??= new RecordingAudioDevice(game);

    public void OnEndOfFrame() => game.GetService<IAudioDevice>()?.Update();
}
