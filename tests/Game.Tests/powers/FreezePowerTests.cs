/*
 * Plays the freeze power on a hosted level with several opponents. Level builds the running level
 * and returns its host, player, opponents and panels; FreezeObject puts a power near the car that
 * will take it. The tests then call UsePower with the taker's transform, which decides who
 * freezes, and read the Frozen flags and the hint. Much of the state is static (Car.ourcar,
 * LevelManager.instance, Platform.hasFreezePower), so Level must run before a power is placed.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.UI;

namespace Game.Tests.Powers;

/// <summary>The freeze power on a shipped level: who freezes when the player or an opponent takes it, and the hint over the player's car.</summary>
public class FreezePowerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost Host, Car Player, List<Enemy> Enemies, PanelManager Panels) Level()
    {
        var host = GameTest.Host("7");
        host.Step();
        var player = host.FindComponent<Car>()!;
        Car.ourcar = player;
        var level = LevelManager.instance!;
        // Adds only opponents the level does not list yet. A double entry would upset the tests,
        // which pick the taker and the bridge car by index.
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>())
            if (!level.enemies.Contains(e)) level.enemies.Add(e);
        host.StepSeconds(1f);
        return (host, player, level.enemies, PanelManager.Instance!);
    }

    private static GameObject FreezeObject(Vector3 at)
    {
        // The object is created directly and not revealed by the grid, so the flag that says a
        // freeze power is out is set by hand.
        Platform.hasFreezePower = true;
        return EngineObject.Instantiate(Templates.Get(LevelTemplates.FreezePowerName), at, Quaternion.Identity);
    }

    [Fact]
    public void ThePlayerTakingItFreezesEveryOpponentOffABridgeAndKeepsDriving()
    {
        var (host, player, enemies, panels) = Level();
        using var _ = host;
        // With a single opponent the loop below would run zero times and prove nothing, because
        // the last one is put on a bridge and left out.
        Assert.True(enemies.Count >= 2);
        enemies[^1].inBridge = true;
        var ice = FreezeObject(player.Transform.Position + new Vector3(0, 0, 3));
        host.Step();
        ice.GetComponent<IPower>()!.UsePower(player.Transform);
        for (int i = 0; i < enemies.Count - 1; i++) Assert.True(enemies[i].Frozen, $"opponent {i}");
        Assert.False(enemies[^1].Frozen);
        Assert.False(player.Frozen);
        Assert.False(panels.freezeAnim!.ActiveSelf);
        host.Step();
        Assert.True(ice.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpponentTakingItFreezesThePlayerUnlessOnABridgeAndTheOtherOpponentsButNotItself(bool playerOnBridge)
    {
        var (host, player, enemies, panels) = Level();
        using var _ = host;
        // Set to true first, so that finding it false afterwards proves that the opponent's freeze
        // cleared it, on a bridge or not.
        Prefbs.IsFreezeTutorial = true;
        player.inBridge = playerOnBridge;
        var taker = enemies[0];
        var ice = FreezeObject(taker.Transform.Position + new Vector3(0, 0, 3));
        host.Step();
        ice.GetComponent<IPower>()!.UsePower(taker.Transform);

        Assert.False(taker.Frozen);
        for (int i = 1; i < enemies.Count; i++) Assert.True(enemies[i].Frozen, $"opponent {i}");
        Assert.Equal(!playerOnBridge, player.Frozen);
        Assert.Equal(!playerOnBridge, panels.freezeAnim!.ActiveSelf);
        Assert.False(Prefbs.IsFreezeTutorial);
        if (!playerOnBridge)
        {
            // The hint's pivot stands where the player's car was on the screen when it froze (the
            // camera follows the car, so a frame later the car may stand a pixel away).
            var at = UiSystem.WorldToScreenPoint(player.Transform.Position);
            host.Step();
            var rect = panels.freezeAnim.GetComponent<RectTransform>()!;
            var r = rect.ScreenRect;
            Assert.True(at.Z > 0f);
            // The pivot on the screen is the rectangle's edge plus its size times the pivot
            // fraction: an X of 100, a width of 200 and a pivot of 0.5 give 200. Compared to one
            // decimal.
            Assert.Equal(at.X, r.X + r.Width * rect.Pivot.X, 1);
            Assert.Equal(at.Y, r.Y + r.Height * rect.Pivot.Y, 1);
            Assert.Equal("5", panels.freezeText!.Value);
            Assert.True(panels.freezeText.GameObject.ActiveSelf);
            // Just past the five seconds of a freeze, so the player has thawed and both the hint
            // and the countdown must be hidden again.
            host.StepSeconds(5.1f);
            Assert.False(player.Frozen);
            Assert.False(panels.freezeAnim.ActiveSelf);
            Assert.False(panels.freezeText.GameObject.ActiveSelf);
        }
    }
}
