using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A spacer as high as the banner on the screen, so the UI laid out above it stays clear of the banner.</summary>
public class BannerArea : Component
{
    public RectTransform? image;

    protected override void Update()
    {
        image = GetComponent<RectTransform>();
        if (image is null) return;
        int h = MoAdsManager.instance is { } m && Alive(m) ? m.HeightBannerAd() : 0;
        var size = image.SizeDelta;
        if (size.Y != h) image.SizeDelta = new Vector2(size.X, h);
    }
}
