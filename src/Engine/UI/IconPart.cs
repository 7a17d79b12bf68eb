using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One shape of an <see cref="Icon"/>, in the icon's unit square: (0, 0) its top left, (1, 1) its
/// bottom right, sizes in the square's side. Made by the factory methods.
/// </summary>
public readonly record struct IconPart
{
    public IconPartKind Kind { get; private init; }
    public IconInk Ink { get; private init; }
    /// <summary>Centre (disc, ring, star), top-left corner (box) or first corner (triangle).</summary>
    public Vector2 A { get; private init; }
    /// <summary>Size (box) or second corner (triangle).</summary>
    public Vector2 B { get; private init; }
    /// <summary>Third corner (triangle).</summary>
    public Vector2 C { get; private init; }
    /// <summary>Radius (disc), outer radius (ring, star) or corner radius (box).</summary>
    public float Radius { get; private init; }
    /// <summary>Inner radius (ring, star).</summary>
    public float Inner { get; private init; }
    /// <summary>Points of a star.</summary>
    public int Points { get; private init; }

    public static IconPart Disc(Vector2 centre, float radius, IconInk ink = IconInk.Main) =>
        new() { Kind = IconPartKind.Disc, A = centre, Radius = radius, Ink = ink };

    public static IconPart Ring(Vector2 centre, float inner, float outer, IconInk ink = IconInk.Main) =>
        new() { Kind = IconPartKind.Ring, A = centre, Inner = inner, Radius = outer, Ink = ink };

    /// <summary>A star of <paramref name="points"/> points, one pointing straight up.</summary>
    public static IconPart Star(Vector2 centre, int points, float outer, float inner, IconInk ink = IconInk.Main)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(points, MaxStarPoints);
        return new() { Kind = IconPartKind.Star, A = centre, Points = points, Radius = outer, Inner = inner, Ink = ink };
    }

    /// <summary>A rectangle from <paramref name="topLeft"/> of <paramref name="size"/>, with rounded corners of <paramref name="cornerRadius"/>.</summary>
    public static IconPart Box(Vector2 topLeft, Vector2 size, float cornerRadius = 0f, IconInk ink = IconInk.Main) =>
        new() { Kind = IconPartKind.Box, A = topLeft, B = size, Radius = cornerRadius, Ink = ink };

    public static IconPart Triangle(Vector2 a, Vector2 b, Vector2 c, IconInk ink = IconInk.Main) =>
        new() { Kind = IconPartKind.Triangle, A = a, B = b, C = c, Ink = ink };

    /// <summary>The most points a star may have (renderers draw it without allocating).</summary>
    public const int MaxStarPoints = 16;
}
