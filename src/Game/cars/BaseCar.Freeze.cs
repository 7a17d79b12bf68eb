using Engine;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>How long a freeze lasts unless broken earlier.</summary>
    public const float FreezeSeconds = 5f;

    private Action? _thaw;

    /// <summary>Freezes the car for <see cref="FreezeSeconds"/> (not on a bridge): it wears the frozen material and stands still.</summary>
    public void ControlIceSpeed()
    {
        if (inBridge) return;
        if (carModels.Length > 0 && carModels[0] is { } first) materialNormal = first.SharedMaterial;
        if (MaterialManager.instance?.freeze is { } ice)
        {
            for (int i = 0; i < carModels.Length; i++)
                if (carModels[i] is { } r) r.SharedMaterial = ice;
        }
        freezing = true;
        move = false;
        // The count-down label over the freeze comes with the in-level panels.
        Tween.DelayedCall(FreezeSeconds, _thaw ??= BackMaterial).SetLink(GameObject);
    }

    /// <summary>Ends a freeze: the car's own material comes back and it may move.</summary>
    public void BackMaterial()
    {
        freezing = false;
        move = true;
        tapCountFreeze = 0;
        if (materialNormal is { } normal)
        {
            for (int i = 0; i < carModels.Length; i++)
                if (carModels[i] is { } r) r.SharedMaterial = normal;
        }
        Platform.hasFreezePower = false;
    }
}
