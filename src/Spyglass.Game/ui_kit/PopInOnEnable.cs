using Spyglass.Engine.Objects;

namespace Spyglass.Game.UiKit;

/// <summary>A window that pops in, with the pop-up sound, each time it is switched on.</summary>
public sealed class PopInOnEnable : Behaviour
{
    protected override void OnEnable() => Modal.PopIn(Transform);
}
