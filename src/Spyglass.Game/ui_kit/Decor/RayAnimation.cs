using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;

namespace Spyglass.Game.UiKit;

/// <summary>A ray (or a fan of them) that spins for ever, one turn every 5 seconds.</summary>
public sealed class RayAnimation : Behaviour
{
    public const float TurnTime = 5;

    // Every time it shows, not only the first: a panel shown again spins again.
    protected override void OnEnable()
    {
        Transform.LocalRotation = 0;
        Transform.DOLocalRotate(360, TurnTime, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable() => GameObject.DOKill();
}
