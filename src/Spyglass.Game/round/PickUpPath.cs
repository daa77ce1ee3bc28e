using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Round;

/// <summary>Flies a found object's effect along a curve into its bar entry, then lets it shrink away.</summary>
public sealed class PickUpPath : Behaviour
{
    public const float FlightTime = 1f;
    public const float ShrinkTime = 1.75f;

    public Vector2 scaleStart = Vector2.One;

    /// <summary>Bursts played when the flight starts.</summary>
    public List<UiParticleBurst> effects = new();

    protected override void OnEnable() => scaleStart = Transform.LocalScale;

    public void PlayEffect(Vector2[] points, Action callback)
    {
        foreach (var e in effects) e.Play();
        // The path starts where the effect is, so the first point is only the start.
        Transform.Position = points[0];
        Transform.DOPath(points[1..], FlightTime, PathType.CatmullRom, 10).OnComplete(() =>
        {
            callback();
            Transform.DOScale(scaleStart * 0.1f, ShrinkTime);
        });
    }
}
