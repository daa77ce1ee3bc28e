using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>
/// On the blocker over the art: taps stop here until the clock runs, but the wheel still zooms the art
/// (zooming is part of the tutorial the blocker is up for).
/// </summary>
public sealed class TempBlockerWheel : Behaviour, IScrollHandler
{
    public void OnScroll(PointerEventData eventData)
    {
        if (Transform.Parent is { ChildCount: > 0 } root && root.GetChild(0).GameObject.GetComponent<LevelArtButton>() is { } art)
            art.OnScroll(eventData);
    }
}
