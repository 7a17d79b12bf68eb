namespace Engine.Rendering;

/// <summary>A material with named properties. (Placeholder: the rendering layer fills it in.)</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();

    public string Name { get; set; } = "Material";
    public Color Color { get => GetColor("_BaseColor"); set => SetColor("_BaseColor", value); }
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Engine.Color.White;
    public void SetColor(string property, Color value) => _colors[property] = value;
}
