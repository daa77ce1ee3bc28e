using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.Menus;

/// <summary>
/// Put on a window's close or back button: while the button is active, the back key presses it. Only
/// buttons that cost nothing carry it (a close, a back); never a decline, a paid continue or a restart.
/// </summary>
public sealed class SubscribeToEscapeButton : Behaviour
{
    public Button? button;

    // Taken at creation: a button shown and pressed in the same frame has not started yet.
    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void OnEnable() => MobileEscapeButton.OnEscapeEvent += Close;

    protected override void OnDisable() => MobileEscapeButton.OnEscapeEvent -= Close;

    /// <summary>Runs every handler of the button's click, as a press would (an inactive button's too).</summary>
    public void Close() => button?.OnClick.Invoke();
}
