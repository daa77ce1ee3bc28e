using System.Numerics;

namespace Spyglass.Engine.Resources;

/// <summary>A region of a texture with a pivot; what images and world sprites draw. Immutable.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null) : this(texture, 0, 0, texture.Width, texture.Height, name) { }

    /// <param name="pivot">the sprite's origin as a fraction of its size, (0, 0) bottom left, y up; default the centre</param>
    public Sprite(Texture texture, int x, int y, int width, int height, string? name = null, float pixelsPerUnit = 100f,
        Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"region {x},{y} {width}x{height} is not inside {texture}");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Name = name ?? texture.Name;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Texture Texture { get; }
    public string Name { get; }

    /// <summary>Region in texture pixels, origin at the top left.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>World units: a sprite of 100 pixels is 1 unit wide at the default.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Where the object's origin sits on the sprite, as a fraction of its size: (0, 0) bottom left, y up.</summary>
    public Vector2 Pivot { get; }

    public float Aspect => Width / (float)Height;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region's top-left corner.</summary>
    public Vector2 UvMin => new(X / (float)Texture.Width, Y / (float)Texture.Height);

    /// <summary>Texture coordinates of the region's bottom-right corner.</summary>
    public Vector2 UvMax => new((X + Width) / (float)Texture.Width, (Y + Height) / (float)Texture.Height);

    public override string ToString() => Name;
}
