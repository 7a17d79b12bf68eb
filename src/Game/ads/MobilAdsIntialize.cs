using Engine;
using Sdk.AdsA;

/// <summary>Starts the first ad network on its own, for a scene that has no ad manager.</summary>
public class MobilAdsIntialize : Component
{
    protected override void Start() => AdsANetwork.Initialize(_ => { });
}
