using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Cars;

namespace Game.Tests.Powers;

/// <summary>What the tests of the powers need around the small car level: power objects, the trigger step's pick-up, the freeze elements.</summary>
internal static class PowerFixture
{
    /// <summary>A power object of template <paramref name="template"/> lying on the first platform at <paramref name="at"/>, as a reveal places it.</summary>
    public static GameObject Place(string template, Vector3 at)
    {
        var go = EngineObject.Instantiate(Templates.Get(template), at, Quaternion.Identity);
        var b = go.GetComponent<Brick>()!;
        b.effected = true;
        b.oldColor = GameColors.Red;
        return go;
    }

    /// <summary>Out of the race: destroyed, or waiting in the level's store of powers for the next one of its kind.</summary>
    public static bool Gone(GameObject go) => go.IsDestroyed || (!go.ActiveInHierarchy && go.GetComponent<StoredPower>() is { waiting: true });

    /// <summary>A car drives into <paramref name="power"/>: what the cars' trigger steps do with a power object.</summary>
    public static void PickUp(BaseCar car, GameObject power)
    {
        power.GetComponent<IPower>()!.UsePower(car.Transform);
        power.GetComponent<Brick>()!.Hide();
    }

    /// <summary>The freeze's screen elements and the frozen material, as a level scene holds them.</summary>
    public static PanelManager AddFreezeServices()
    {
        var materials = new GameObject("Materials").AddComponent<MaterialManager>();
        materials.freeze = LevelTemplates.CreateFreezeMaterial();
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var panels = new GameObject("Panels").AddComponent<PanelManager>();
        var text = UiBuilder.CreateText(canvas.Transform, "Freeze Countdown", "", 120f);
        text.GameObject.SetActive(false);
        panels.freezeText = text;
        var hint = UiBuilder.CreateText(canvas.Transform, "Freeze Hint", "TAP TAP TAP!", 84f);
        hint.GameObject.SetActive(false);
        panels.freezeAnim = hint.GameObject;
        return panels;
    }

    /// <summary>Seconds of game time until <paramref name="condition"/> holds, stepping frame by frame.</summary>
    public static float SecondsUntil(CarField f, Func<bool> condition, float max = 20f)
    {
        float start = Time.GameTime;
        f.Host.RunUntil(condition, (int)(max * 60f) + 10);
        return Time.GameTime - start;
    }
}
