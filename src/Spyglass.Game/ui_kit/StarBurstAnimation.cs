using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Game.Platform;


namespace Spyglass.Game.UiKit;

/// <summary>
/// The win screen's three stars as a small skeleton of bones (one per star), animated with tweens and
/// spark bursts: "s1", "s2" and "s3" drop one, two or three gold stars into their slots, each with a
/// spin, an overshoot and a burst of sparks, one after another.
/// </summary>
public sealed class StarBurstAnimation : Behaviour, ISkeletonAnimation
{
    public const float StarDelay = 0.35f;
    public const float StarTime = 0.45f;

    /// <summary>The bones: the gold stars, in order left, middle, right; hidden until played.</summary>
    public List<Transform> stars = new();

    /// <summary>One burst per star, played as it lands.</summary>
    public List<UiParticleBurst> bursts = new();

    public string? CurrentAnimation { get; private set; }

    private readonly List<Vector2> rest = new();

    protected override void Awake()
    {
        foreach (var s in stars) rest.Add(s.LocalScale);
        foreach (var s in stars) s.GameObject.SetActive(false);
    }

    public void SetAnimation(int track, string name, bool loop)
    {
        var n = name switch { "s1" => 1, "s2" => 2, "s3" => 3, _ => 0 };
        if (n == 0)
        {
            Game.Log.Warning($"Star animation '{name}' does not exist");
            return;
        }
        if (track == 0) CurrentAnimation = name;
        for (var i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            star.DOKill();
            star.GameObject.SetActive(i < n);
            if (i >= n) continue;
            var at = i * StarDelay;
            var scale = i < rest.Count ? rest[i] : Vector2.One;
            star.LocalScale = Vector2.Zero;
            star.LocalRotation = -180;
            star.DOScale(scale, StarTime).SetEase(Ease.OutBack, 2.2f).SetDelay(at);
            star.DOLocalRotate(0, StarTime).SetEase(Ease.OutCubic).SetDelay(at);
            if (i < bursts.Count)
            {
                var burst = bursts[i];
                Invoke(burst.Play, at + StarTime * 0.6f);
            }
            if (loop) star.DOScale(scale * 1.08f, 0.6f).SetDelay(at + StarTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
