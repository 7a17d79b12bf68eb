using Engine;

/// <summary>The four team colours, in colour-index order (the order of every per-colour array):
/// saturated, distinct, and of different lightness.</summary>
public static class TeamColors
{
    public static readonly Color Blue = Color.FromHex("#2563EB");
    public static readonly Color Red = Color.FromHex("#EF3B3B");
    public static readonly Color Yellow = Color.FromHex("#FFD23A");
    public static readonly Color Green = Color.FromHex("#2FCB57");

    public static IReadOnlyList<Color> All { get; } = [Blue, Red, Yellow, Green];
    public static IReadOnlyList<string> Names { get; } = ["Blue", "Red", "Yellow", "Green"];
}
