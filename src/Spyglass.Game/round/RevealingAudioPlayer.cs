using Spyglass.Engine.Audio;
using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>
/// Plays its sound and an effect at a row of points one after another, each a little lower in pitch
/// and a little sooner than the one before.
/// </summary>
public sealed class RevealingAudioPlayer : Behaviour
{
    public const float MinPitch = 0.1f;

    public AudioSource? audioPlayer;
    public List<GameObject> position = new();
    public Template? particle;
    public float pitchChange = 0.1f;
    public float delaybetween = 0.3f;
    public float pitch = 1;
    public int length;
    public int counter;

    protected override void Start()
    {
        audioPlayer ??= GameObject.GetComponent<AudioSource>();
        length = position.Count;
        if (length > 0) Invoke(PlayAudio, Math.Max(0, delaybetween));
    }

    public void PlayAudio()
    {
        if (counter >= position.Count) return;
        particle?.Instantiate(position[counter].Transform);
        // A long row must not reach pitch 0 (silence) or below.
        pitch = Math.Max(MinPitch, pitch - pitchChange);
        if (audioPlayer is not null)
        {
            audioPlayer.Pitch = pitch;
            audioPlayer.Play();
        }
        counter += 1;
        delaybetween = Math.Max(0, delaybetween - 0.025f);
        if (counter < length) Invoke(PlayAudio, delaybetween);
    }
}
