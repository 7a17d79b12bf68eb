namespace Engine.UI;

/// <summary>
/// A picture made of simple shapes, drawn by an <see cref="Image"/> whose <see cref="Image.Icon"/>
/// it is, inside the largest centred square of the image's rectangle, parts in order. The game
/// defines its icons and registers them in <see cref="IconLibrary"/> by name.
/// </summary>
public sealed class Icon
{
    public Icon(string name, IReadOnlyList<IconPart> parts)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        Parts = parts.ToArray();
    }

    public string Name { get; }
    public IReadOnlyList<IconPart> Parts { get; }

    /// <summary>The icon's outline is a disc: a radial fill then sweeps a disc rather than the whole rectangle.</summary>
    public bool Round { get; init; }

    public override string ToString() => $"Icon {Name} ({Parts.Count} parts)";
}
