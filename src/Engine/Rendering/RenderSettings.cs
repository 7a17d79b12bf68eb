using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The scene's environment: ambient light, the sky gradient, haze, and the sun used when the
/// scene has no <see cref="Light"/>. These belong to the scene: they go back to the defaults when
/// a runtime starts and whenever a scene loads (before its builder runs), so a scene builder sets
/// what it wants and no scene inherits the last one's fog.
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    /// <summary>Cool ambient light arriving from above (faces pointing up get this).</summary>
    public static Color AmbientColor { get; set; }
    /// <summary>Ambient light arriving from below (faces pointing down); warmer and darker.</summary>
    public static Color AmbientGroundColor { get; set; }

    /// <summary>Sky straight up.</summary>
    public static Color SkyTopColor { get; set; }
    /// <summary>Sky at the horizon (also the haze colour).</summary>
    public static Color SkyHorizonColor { get; set; }
    /// <summary>Below the horizon: the soft void under the floating platforms.</summary>
    public static Color SkyBottomColor { get; set; }

    /// <summary>
    /// Optional sky material; when set its "_TopColor", "_HorizonColor" and "_BottomColor"
    /// replace the three sky colours above (those it does not have keep theirs).
    /// </summary>
    public static Material? Skybox { get; set; }

    /// <summary>Far surfaces fade into the horizon colour between these distances from the camera.</summary>
    public static bool Fog { get; set; }
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    /// <summary>How far the haze goes at <see cref="FogEnd"/> and beyond (0..1).</summary>
    public static float FogMaxAmount { get; set; }

    /// <summary>The sun when no <see cref="Light"/> is active: direction it shines along, colour, intensity.</summary>
    public static Vector3 SunDirection { get; set; }
    public static Color SunColor { get; set; }
    public static float SunIntensity { get; set; }

    public const string SkyTopProperty = "_TopColor";
    public const string SkyHorizonProperty = "_HorizonColor";
    public const string SkyBottomProperty = "_BottomColor";

    /// <summary>The three sky colours in force (the skybox material's where it has them).</summary>
    public static (Color Top, Color Horizon, Color Bottom) SkyColors()
    {
        var m = Skybox;
        if (m is null) return (SkyTopColor, SkyHorizonColor, SkyBottomColor);
        return (m.HasProperty(SkyTopProperty) ? m.GetColor(SkyTopProperty) : SkyTopColor,
                m.HasProperty(SkyHorizonProperty) ? m.GetColor(SkyHorizonProperty) : SkyHorizonColor,
                m.HasProperty(SkyBottomProperty) ? m.GetColor(SkyBottomProperty) : SkyBottomColor);
    }

    /// <summary>Back to the bright casual-racer defaults.</summary>
    public static void Reset()
    {
        AmbientColor = new Color(0.42f, 0.48f, 0.62f);
        AmbientGroundColor = new Color(0.30f, 0.29f, 0.36f);
        SkyTopColor = Color.FromHex("#3D8FE0");
        SkyHorizonColor = Color.FromHex("#BFEFFF");
        SkyBottomColor = Color.FromHex("#6FC3E8");
        Skybox = null;
        Fog = true;
        FogStart = 40f;
        FogEnd = 160f;
        FogMaxAmount = 0.85f;
        // From above, behind the viewer's left shoulder for a camera looking along +Z.
        SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
        SunColor = new Color(1f, 0.94f, 0.84f);
        SunIntensity = 0.78f;
    }
}
