using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The freeze power object lying in a platform grid: it pulses while it lies there, and freezes
/// the other cars at once when one drives into it.
/// </summary>
public class FreezePower : LyingPower, IPower
{
    public PowerType type = PowerType.Freeze;
    public Template? ParticleObject;

    /// <summary>Every car but the one whose transform is <paramref name="transform"/> freezes (none on a bridge).</summary>
    public void UsePower(Transform transform)
    {
        var level = LevelManager.instance;
        if (transform.GetComponent<BaseCar>() is Car)
        {
            if (Alive(level)) level!.FrezzeEnemies();
        }
        else
        {
            var player = Car.ourcar;
            bool hasPlayer = Alive(player);
            if (PanelManager.Instance is { } panels && Alive(panels) && panels.freezeAnim is { } hint && !hint.ActiveSelf)
            {
                Prefbs.IsFreezeTutorial = false;
                if (hasPlayer && !player!.inBridge) hint.SetActive(true);
                if (hasPlayer && hint.GetComponent<RectTransform>() is { } rect)
                    rect.SetScreenPosition(ToVector2(UiSystem.WorldToScreenPoint(player!.Transform.Position)));
            }
            if (hasPlayer) player!.ControlIceSpeed();
            if (Alive(level))
            {
                var enemies = level!.enemies;
                Vector3 taker = transform.Position;
                for (int i = 0; i < enemies.Count; i++)
                    if (enemies[i] is { } e && Alive(e) && e.Transform.Position != taker) e.ControlIceSpeed();
            }
        }
        StoredPower.Release(GameObject);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
