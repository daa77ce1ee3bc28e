namespace Spyglass.Engine.Audio;

/// <summary>
/// Hands sources the game's sound device and ticks it once per frame, at the end of the frame. The
/// device is whatever is registered as <see cref="IAudioDevice"/> (looked up at each play, so a device
/// registered late is used from then on); with none, a silent <see cref="RecordingAudioDevice"/>.
/// Installed by the first source; one per game.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly GameInstance game;
    private RecordingAudioDevice? fallback;

    private AudioSystem(GameInstance game) => this.game = game;

    /// <summary>The game's audio system, created and added to the frame on first use.</summary>
    public static AudioSystem For(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.GetService<AudioSystem>() is { } existing) return existing;
        var system = new AudioSystem(game);
        game.SetService(system);
        game.AddSystem(system);
        return system;
    }

    public IAudioDevice Device => game.GetService<IAudioDevice>() ?? Fallback;

    /// <summary>The silent device used while none is registered (what sources played without one).</summary>
    public RecordingAudioDevice Fallback => fallback ??= new RecordingAudioDevice(game);

    public void OnEndOfFrame() => game.GetService<IAudioDevice>()?.Update();
}
