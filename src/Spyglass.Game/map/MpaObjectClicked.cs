using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.World;

namespace Spyglass.Game.Map;

/// <summary>
/// A map decoration that answers a tap: a tree drops leaves; anything else hops and shakes, then
/// puffs smoke at its feet and plays its feedback.
/// </summary>
public sealed class MpaObjectClicked : Behaviour, IPointerClickHandler
{
    public ParticleSystem? leafExpo;

    /// <summary>What the decoration plays after its hop (a sound, a nudge), set in the scene.</summary>
    public Action? feedback;

    public bool isTree;
    public Vector3 treeOffset = new(0, 15, 0);

    private Vector2? rest;
    private Vector2 restScale = Vector2.One;
    private Tween? hop;
    private Tween? shake;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Vector2.Distance(eventData.Position, eventData.PressPosition) > eventData.EventSystem.EffectiveDragThreshold) return;
        if (isTree)
        {
            if (leafExpo is null) return;
            leafExpo.Transform.Position = Transform.Position + new Vector2(treeOffset.X, treeOffset.Y);
            leafExpo.Stop(clear: true);
            leafExpo.Play();
            return;
        }
        // Every hop starts from where the decoration stands at rest, so quick taps never walk it away.
        if (rest is null)
        {
            rest = Transform.LocalPosition;
            restScale = Transform.LocalScale;
        }
        hop?.Kill();
        shake?.Kill();
        Transform.LocalPosition = rest.Value;
        Transform.LocalScale = restScale;
        hop = Transform.DOLocalMoveY(rest.Value.Y + 50, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InBounce);
        shake = Transform.DOShakeScale(0.1f, 0.5f, 3, 5, true).OnComplete(() =>
        {
            var height = GetComponent<SpriteRenderer>()?.Sprite?.WorldSize.Y * Transform.LossyScale.Y ?? 0;
            var p = Transform.Position;
            LevelSelectUIController.Instance?.ClickedObject(new Vector3(p.X, p.Y - height / 11, 0));
            feedback?.Invoke();
        });
    }
}
