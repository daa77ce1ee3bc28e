using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.World;

/// <summary>
/// A click area in world space. World raycasts hit an object through its colliders (instead of its
/// sprite) when it has any; the hit is ordered by the object's renderer's sorting order, or by
/// <see cref="SortingOrder"/> when the object has no renderer.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Raycast order for objects without a renderer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether <paramref name="world"/> lies inside the shape (through the object's full transform).</summary>
    public bool OverlapPoint(Vector2 world) => ContainsLocal(Transform.InverseTransformPoint(world) - Offset);

    protected abstract bool ContainsLocal(Vector2 local);
}

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (value.X < 0 || value.Y < 0 || float.IsNaN(value.X) || float.IsNaN(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), "box size must not be negative");
            size = value;
        }
    }

    protected override bool ContainsLocal(Vector2 local) => MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;
}

/// <summary>A circle of <see cref="Radius"/> local units around <see cref="Collider2D.Offset"/> (an ellipse under uneven scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "radius must not be negative");
            radius = value;
        }
    }

    protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= radius * radius;
}
