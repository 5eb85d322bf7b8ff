using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>A rectangle of a texture shown by UI images, with its pivot and (for sliced panels) borders.</summary>
public sealed class Sprite
{
    public Texture2D Texture { get; }
    /// <summary>Pixels of the texture, origin at the bottom left.</summary>
    public RectF Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Left, bottom, right, top borders in pixels that a sliced image keeps unstretched.</summary>
    public Vector4 Border { get; init; }
    public string Name { get; init; }

    public Sprite(Texture2D texture, RectF rect, Vector2 pivot)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = texture.Name;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, RectF? rect = null, Vector2? pivot = null)
        => new(texture, rect ?? new RectF(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f));

    public override string ToString() => Name;
}

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
