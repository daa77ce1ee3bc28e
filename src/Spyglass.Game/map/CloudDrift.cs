using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Game.Map;

/// <summary>Drifts its children slowly sideways across the view, each coming back in on the other side.</summary>
public sealed class CloudDrift : Behaviour
{
    /// <summary>World units per second for the first child; each next one goes a little slower.</summary>
    public float speed = 9;

    /// <summary>A child leaving past this distance from the centre comes back in on the other side.</summary>
    public float halfWidth = 230;

    protected override void Update()
    {
        var dt = Game.Time.DeltaTime;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var cloud = Transform.GetChild(i);
            var p = cloud.LocalPosition;
            var x = p.X + speed * (1 - 0.18f * i) * (i % 2 == 0 ? 1 : -1) * dt;
            if (x > halfWidth) x = -halfWidth;
            if (x < -halfWidth) x = halfWidth;
            cloud.LocalPosition = new Vector2(x, p.Y);
        }
    }
}
