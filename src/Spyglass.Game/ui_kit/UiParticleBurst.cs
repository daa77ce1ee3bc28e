using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>
/// A burst of small pictures flying out from this object and fading, drawn in the UI (the engine's
/// particle system draws in the world, behind the canvases). Each piece is a tweened image that removes
/// itself at the end.
/// </summary>
public sealed class UiParticleBurst : Behaviour
{
    public Sprite? sprite;
    public int count = 10;
    public float distance = 160;
    public float size = 42;
    public float lifetime = 0.7f;
    public Color color = Color.White;
    public bool playOnEnable;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        if (!GameObject.ActiveInHierarchy) return;
        for (var i = 0; i < count; i++)
        {
            var angle = (i + Game.Random.Range(-0.3f, 0.3f)) / count * MathF.Tau;
            var piece = UiFactory.Create("Spark", Transform);
            var image = piece.AddComponent(new Image { Sprite = sprite, Color = color, RaycastTarget = false, PreserveAspect = true });
            var rt = (RectTransform)piece.Transform;
            rt.SizeDelta = new Vector2(size * Game.Random.Range(0.6f, 1.2f));
            rt.AnchoredPosition = Vector2.Zero;
            rt.LocalRotation = Game.Random.Range(0f, 360f);
            var end = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance * Game.Random.Range(0.6f, 1.1f);
            rt.DOLocalMove(end, lifetime).SetEase(Ease.OutCubic);
            rt.DOScale(0.2f, lifetime).SetEase(Ease.InQuad);
            image.TweenFade(0, lifetime).SetEase(Ease.InQuad).OnComplete(() => Game.Destroy(piece));
        }
    }
}
