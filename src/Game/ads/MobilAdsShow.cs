using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The game's side of advertising, one per scene that offers adverts. Until the advert networks
/// are wired in, a rewarded offer counts as watched at once (its own event runs, so the reward
/// arrives through the same path it will take later) and an interstitial shows nothing: no menu
/// and no level end waits on an advert or fails for the lack of one.
/// </summary>
public class MobilAdsShow : Component
{
    /// <summary>The speed-up offer starts its advert this long after the press, in real time.</summary>
    public const float SpeedUpAdDelay = 0.05f;

    /// <summary>The component of the current scene.</summary>
    public static MobilAdsShow? instance;

    /// <summary>The time scale when the plain rewarded offer started its advert.</summary>
    public static float beforeTimeScale;

    /// <summary>The plain reward: in the garage it unlocks the car on show, in the main menu it starts the level.</summary>
    public UiEvent Event_reward { get; } = new();

    /// <summary>The third reward of a scene; the garage gives the next locked car with it.</summary>
    public UiEvent Event_reward_ice { get; } = new();

    /// <summary>The speed-up booster's reward: in a level it speeds the player's car up.</summary>
    public UiEvent Event_reward_SpeedUp { get; } = new();

    private Action? _grantSpeedUp;

    protected override void Awake() => instance = this;

    protected override void Start() => instance = this;

    /// <summary>A paced interstitial; shows nothing for now.</summary>
    public void Show_Intersitial(bool opendirectly) { }

    public void Show_Rewarded()
    {
        beforeTimeScale = Time.TimeScale;
        Event_reward.Invoke();
    }

    public void Show_Rewarded_Ice() => Event_reward_ice.Invoke();

    public void Show_Rewarded_SpeedUp()
        => Tween.DelayedCall(SpeedUpAdDelay, _grantSpeedUp ??= Event_reward_SpeedUp.Invoke, realTime: true).SetLink(GameObject);
}
