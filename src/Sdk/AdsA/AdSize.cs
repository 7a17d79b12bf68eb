namespace Sdk.AdsA;

/// <summary>
/// A banner size in the network's density-independent points. The screen takes
/// <see cref="UiUnitsPerDp"/> UI units of the 1080 x 1920 reference per point (a 1080-pixel-wide
/// phone is about 411 points wide).
/// </summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const float UiUnitsPerDp = 1080f / 411f;
    /// <summary>Width of a size that spans the screen.</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(FullWidth, 50);

    public float HeightInUiUnits => Height * UiUnitsPerDp;
    public float WidthInUiUnits => Width * UiUnitsPerDp;
}
