using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Two looks at the powers on a real level, kept out of the build list: "PowersLook" lays the
/// three power objects in front of the player's car and gives an opponent the destroy glow;
/// "FreezeLook" freezes the player's car and an opponent, with the countdown and the tap hint up.
/// Each holds the picture (time scale 0) a little over a second in, for screenshots.
/// </summary>
public static class PowersLookScene
{
    public const int Level = 7;

    public static void BuildPowers()
    {
        LevelBuilder.Build(Level);
        new GameObject("Powers Look").AddComponent<PowersLook>().freeze = false;
    }

    public static void BuildFreeze()
    {
        LevelBuilder.Build(Level);
        new GameObject("Freeze Look").AddComponent<PowersLook>().freeze = true;
    }
}

internal sealed class PowersLook : Component
{
    public bool freeze;

    protected override void Start() => StartRoutine(Show());

    private IEnumerator Show()
    {
        // The cars land on the first platform first.
        yield return new WaitForSeconds(1f);
        var player = FindObjectOfType<Car>();
        var level = LevelManager.instance;
        if (player is null || level is null) yield break;
        Car.ourcar = player;
        foreach (var e in FindObjectsOfType<Enemy>())
            if (!level.enemies.Contains(e)) level.enemies.Add(e);
        Vector3 at = player.Transform.Position;
        float ground = level.platforms[0].Transform.Position.Y + Platform.SurfaceHeight;
        if (!freeze)
        {
            string[] kinds = [LevelTemplates.DestroyPower, LevelTemplates.NonDestroyPower, LevelTemplates.FreezePowerName];
            for (int i = 0; i < kinds.Length; i++)
                Instantiate(Templates.Get(kinds[i]), new Vector3(at.X + (i - 1) * 4.4f, ground, at.Z + 9f), Quaternion.Identity);
            if (level.enemies.Count > 0)
            {
                var bomb = Instantiate(Templates.Get(LevelTemplates.DestroyPower), level.enemies[0].Transform.Position, Quaternion.Identity);
                bomb.GetComponent<IPower>()!.UsePower(level.enemies[0].Transform);
            }
            yield return Hold();
            yield break;
        }
        if (level.enemies.Count > 0)
        {
            // An opponent takes the freeze: the player's car and the other opponents freeze.
            var ice = Instantiate(Templates.Get(LevelTemplates.FreezePowerName), level.enemies[0].Transform.Position, Quaternion.Identity);
            ice.GetComponent<IPower>()!.UsePower(level.enemies[0].Transform);
        }
        else player.ControlIceSpeed();
        yield return Hold();
    }

    // A slow virtual display runs few frames a second: the picture is held a moment in, whatever the frame count.
    private static IEnumerator Hold()
    {
        yield return new WaitForSeconds(1.2f);
        Time.TimeScale = 0f;
    }
}
