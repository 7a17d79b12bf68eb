using Engine;

/// <summary>Shows an interstitial as soon as its object starts, with no pacing.</summary>
public class AutoAdShow : Component
{
    protected override void Start() => MoAdsManager.instance?.Show_İntersitial();
}
