/*
 * Reuses one set of sparkle images for each burst, resetting them at the tile's centre before they
 * fly out, pulse, fade and hide.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.EagleEye;

/// <summary>The burst on a found odd tile: a ring of sparkles that flies out from the tile and fades.</summary>
public sealed class CorrectChoiceBurst : Behaviour
{
    public List<Image> sparkles = [];
    public float radius = 150;
    public float duration = 0.55f;

    public void Play(Transform tile)
    {
        var rt = (RectTransform)Transform;
        rt.Position = tile.Position;
        rt.SetAsLastSibling();
        for (var i = 0; i < sparkles.Count; i++)
        {
            var s = sparkles[i];
            // Spaces the sparkles evenly: with 8 of them, index 2 gets a quarter turn.
            var angle = MathF.Tau * i / sparkles.Count;
            var t = s.Transform;
            t.DOKill();
            t.LocalPosition = Vector2.Zero;
            t.LocalScale = new Vector2(0.4f);
            s.Color = s.Color.WithAlpha(1);
            s.GameObject.SetActive(true);
            t.DOLocalMove(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, duration).SetEase(Ease.OutCubic);
            // Two half-length loops: 0.4 up to 1.1 and back, ending with the move.
            t.DOScale(1.1f, duration * 0.5f).SetLoops(2, LoopType.Yoyo);
            var image = s;
            // Targeting the transform lets the DOKill above stop this fade on a replay, so its
            // completion can't hide a restarted sparkle.
            Game.Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, duration).SetEase(Ease.InQuad).SetTarget(t)
                .OnComplete(() => image.GameObject.SetActive(false));
        }
    }
}
