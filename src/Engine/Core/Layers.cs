namespace Engine;

/// <summary>
/// The 32 named physics layers, shared by every runtime of the process. The engine names only
/// its own few; a game names the ones it needs with <see cref="Define"/> at start-up and sets
/// which of them meet on each runtime's physics world
/// (<see cref="Physics.PhysicsWorld.IgnoreLayerCollision"/>,
/// <see cref="Physics.PhysicsWorld.SetLayerCollisionMask"/>). Unless told otherwise every layer
/// meets every layer.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>The first layer <see cref="Define"/> hands out.</summary>
    public const int FirstUserLayer = 8;

    public const int AllLayers = ~0;

    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>Names the next free layer from <see cref="FirstUserLayer"/> on and returns it; a
    /// name already given returns its layer, so defining the same set twice is harmless.</summary>
    public static int Define(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a physics layer needs a name", nameof(name));
        lock (Gate)
        {
            int existing = NameToLayer(name);
            if (existing >= 0) return existing;
            for (int i = FirstUserLayer; i < Names.Length; i++)
            {
                if (Names[i] != null) continue;
                Names[i] = name;
                return i;
            }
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
}
