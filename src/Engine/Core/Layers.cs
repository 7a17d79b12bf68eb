namespace Engine;

/// <summary>
/// The 32 named physics layers. The first ones are fixed; a game may name more with
/// <see cref="Define"/>. Which layers collide is decided by the physics settings.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Car = 8;
    public const int NonCollisionCar = 9;
    public const int OnlyBricks = 10;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[Car] = "Car";
        Names[NonCollisionCar] = "NonCollisionCar";
        Names[OnlyBricks] = "OnlyBricks";
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>Names a free layer (or returns the existing one of that name).</summary>
    public static int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 11; i < Names.Length; i++)
        {
            if (Names[i] != null) continue;
            Names[i] = name;
            return i;
        }
        throw new InvalidOperationException($"no free physics layer left for \"{name}\"");
    }

    /// <summary>Bit mask of the named layers; unknown names are ignored.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
