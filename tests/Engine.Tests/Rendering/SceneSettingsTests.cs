/*
 * Checks that the static RenderSettings go back to their defaults at a scene load, so that values
 * from an earlier scene or from running game code do not reach the next one. A snapshot taken
 * right after Reset is the yardstick, and later snapshots are compared with it as a TestHost steps
 * through scene loads. The night scene has to run first: without changed settings, the check on
 * the plain scene would prove nothing.
 */
using System.Numerics;
using Engine.App;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Sky, fog and sun belong to the scene that sets them.</summary>
public class SceneSettingsTests
{
    /// <summary>
    /// Assert.Equal compares the array element by element in this order. A setting left out here
    /// goes unchecked.
    /// </summary>
    private static object[] Settings() =>
    [
        RenderSettings.AmbientColor, RenderSettings.AmbientGroundColor,
        RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.SkyBottomColor,
        RenderSettings.Skybox ?? (object)"no skybox",
        RenderSettings.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogMaxAmount,
        RenderSettings.SunDirection, RenderSettings.SunColor, RenderSettings.SunIntensity,
    ];

    private static void Night()
    {
        RenderSettings.AmbientColor = Color.Black;
        RenderSettings.AmbientGroundColor = Color.Black;
        RenderSettings.SkyTopColor = Color.Black;
        RenderSettings.SkyHorizonColor = Color.Grey;
        RenderSettings.SkyBottomColor = Color.Black;
        RenderSettings.Skybox = new Material("night sky");
        RenderSettings.Fog = false;
        RenderSettings.FogStart = 5f;
        RenderSettings.FogEnd = 20f;
        RenderSettings.FogMaxAmount = 1f;
        RenderSettings.SunDirection = -Vector3.UnitY;
        RenderSettings.SunColor = Color.Blue;
        RenderSettings.SunIntensity = 0.1f;
    }

    [Fact]
    public void ALevelNeverInheritsTheLastScenesSkyFogOrSun()
    {
        RenderSettings.Reset();
        var defaults = Settings();
        float ownFog = 0f;
        // Plain sets nothing, so only a reset can bring the defaults back. Haze sets FogEnd alone,
        // so the other settings still show whether the reset happened.
        var build = new BuildList()
            .Add("Night", Night)
            .Add("Plain", () => { })
            .Add("Haze", () => RenderSettings.FogEnd = 55f);
        using var host = new TestHost(build, "Night");
        host.Step();
        Assert.NotEqual(defaults, Settings());

        SceneManager.LoadScene("Plain");
        host.Step(2);
        Assert.Equal(defaults, Settings());

        Night(); // set by game code while a scene runs: gone with the next load, the new scene's own value kept
        // Copying FogEnd inside the handler shows that the scene's own 55 is already in place when
        // the event is raised.
        SceneManager.SceneLoaded += _ => ownFog = RenderSettings.FogEnd;
        SceneManager.LoadScene("Haze");
        host.Step();
        Assert.Equal(55f, RenderSettings.FogEnd);
        Assert.Equal(55f, ownFog);
        Assert.True(RenderSettings.Fog);
        Assert.Null(RenderSettings.Skybox);
    }
}
