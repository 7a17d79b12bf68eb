using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its lower-left corner (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>Inside or on the edge; an empty or inverted rectangle contains nothing.</summary>
    public bool Contains(Vector2 p) => Width > 0f && Height > 0f && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>Whether <paramref name="other"/> lies wholly inside (a small tolerance for rounding).</summary>
    public bool Encloses(Rect other, float tolerance = 0.01f)
        => other.X >= X - tolerance && other.Y >= Y - tolerance && other.XMax <= XMax + tolerance && other.YMax <= YMax + tolerance;

    public Rect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
