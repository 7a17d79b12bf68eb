namespace Engine.Rendering;

/// <summary>
/// How a surface looks: named properties read by the lit shader. Colours: "_BaseColor" (the
/// main colour, <see cref="Color"/>; alpha below 1 draws the surface see-through, sorted back
/// to front) and "_EmissionColor" (added after lighting: glows, flashes). Textures: "_BaseMap"
/// (<see cref="MainTexture"/>, multiplied with the base colour). Floats are kept for game code.
/// <para>
/// One material may be shared by many renderers (<see cref="MeshRenderer.SharedMaterial"/>);
/// <see cref="MeshRenderer.Material"/> hands out a per-renderer copy. Renderers are grouped for
/// drawing by mesh and by the values of their material, not by the material object, so copies
/// with equal values still draw together.
/// </para>
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string BaseMapProperty = "_BaseMap";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    // The values the renderer reads each frame, kept out of the dictionaries.
    internal Color BaseColor = Engine.Color.White;
    internal Color Emission = Engine.Color.Clear;
    internal Texture? BaseMap;

    /// <summary>How many renderers hold this as their own material, and the one when just one does: a
    /// colour tween finds its renderer without looking through every component.</summary>
    internal int OwnerCount;
    internal MeshRenderer? Owner;

    public Material(string name = "Material")
    {
        Name = name;
        _colors[BaseColorProperty] = BaseColor;
        _colors[EmissionColorProperty] = Emission;
    }

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy of <paramref name="source"/> (every property; textures are shared, not copied).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        BaseColor = source.BaseColor;
        Emission = source.Emission;
        BaseMap = source.BaseMap;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
    }

    public string Name { get; set; }

    /// <summary>"_BaseColor".</summary>
    public Color Color { get => BaseColor; set => SetColor(BaseColorProperty, value); }

    /// <summary>"_BaseMap", or null for plain colour.</summary>
    public Texture? MainTexture { get => BaseMap; set => SetTexture(BaseMapProperty, value); }

    /// <summary>"_EmissionColor" (its alpha is ignored).</summary>
    public Color EmissionColor { get => Emission; set => SetColor(EmissionColorProperty, value); }

    /// <summary>Drawn at its own colour, without light or shading (sky props, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both sides of each triangle are drawn (flat cards, the quad and plane seen from below).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True when the base colour's alpha is below 1: drawn after opaque surfaces, back to front.</summary>
    public bool IsTransparent => BaseColor.A < 0.999f;

    public bool HasProperty(string property)
        => _colors.ContainsKey(property) || _textures.ContainsKey(property) || _floats.ContainsKey(property);

    /// <summary>The named colour; white when it was never set.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Engine.Color.White;

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        if (property == BaseColorProperty) BaseColor = value;
        else if (property == EmissionColorProperty) Emission = value;
    }

    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public void SetTexture(string property, Texture? texture)
    {
        _textures[property] = texture;
        if (property == BaseMapProperty) BaseMap = texture;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetFloat(string property, float value) => _floats[property] = value;

    public override string ToString() => $"Material {Name}";
}
