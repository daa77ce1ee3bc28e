using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The loading panel's two states: while loading, the spinner turns (on the real clock) above the
/// progress; once the loader points the message at a text, the spinner goes and the message takes the
/// middle of the panel.
/// </summary>
public sealed class LoaderPanel : Behaviour
{
    public float DegreesPerSecond = 320;
    public Transform? Spinner;
    public LocalizeStringEvent? Message;

    private bool showingMessage;

    protected override void Update()
    {
        if (showingMessage) return;
        if (Message is { IsPointed: true })
        {
            showingMessage = true;
            Spinner?.GameObject.SetActive(false);
            var rt = (RectTransform)Message.Transform;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, rt.SizeDelta.Y * 1.8f);
            return;
        }
        if (Spinner is not null) Spinner.LocalRotation = (Spinner.LocalRotation - DegreesPerSecond * Time.UnscaledDeltaTime) % 360;
    }
}
