using Engine;
using Engine.Rendering;

/// <summary>Materials shared across the level, among them the look of a frozen car.</summary>
public class MaterialManager : Component
{
    /// <summary>The running level's manager; the last one created wins.</summary>
    public static MaterialManager? instance;

    private Material? whiteBrickMaterial;
    /// <summary>Worn by the bodies of a frozen car.</summary>
    public Material? freeze;

    public Material? WhiteBrickMaterial
    {
        get => whiteBrickMaterial;
        internal set => whiteBrickMaterial = value;
    }

    protected override void Awake() => instance = this;
}
