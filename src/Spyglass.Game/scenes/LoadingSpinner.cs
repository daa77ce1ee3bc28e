using Spyglass.Engine.Objects;
using Spyglass.Game.Localization;

namespace Spyglass.Game.Scenes;

/// <summary>Turns its object clockwise on the real clock; hides once the overlay shows a message instead of progress.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public float DegreesPerSecond = 320;

    /// <summary>The overlay's message binding: when it is pointed at a message, the spinner has nothing left to say.</summary>
    public LocalizeStringEvent? Message;

    protected override void Update()
    {
        if (Message is { IsPointed: true })
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.LocalRotation = (Transform.LocalRotation - DegreesPerSecond * Time.UnscaledDeltaTime) % 360;
    }
}
