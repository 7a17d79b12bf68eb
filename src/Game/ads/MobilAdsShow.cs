using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The game's side of advertising, one per scene that offers adverts. Interstitials are paced
/// by a cool-down; each rewarded offer points the ad manager's reward event at its own event
/// (wired in the scene to that scene's reward handler) and shows a rewarded advert, whose reward
/// arrives only when the advert was watched to the end. The cool-downs are static, so they carry
/// from scene to scene, and count in game time: they stand still while the game is paused.
/// </summary>
public class MobilAdsShow : Component
{
    /// <summary>Interstitial cool-down after an interstitial was shown, seconds.</summary>
    public static readonly float Time_intersitial = 30f;
    /// <summary>Rewarded cool-down after a reward was granted, seconds.</summary>
    public static readonly float Time_reward = 0f;
    /// <summary>Declared cool-down of the level offers; nothing counts it.</summary>
    public static readonly float Time_reward_level = 0f;
    /// <summary>The interstitial cool-down a reward restarts (a fixed figure, whatever <see cref="Time_intersitial"/> says).</summary>
    public const float RewardInterstitialPause = 30f;
    /// <summary>Real seconds between the speed-up button and its advert.</summary>
    public const float SpeedUpAdDelay = 0.05f;

    public static float remain_intersitial;
    public static float remain_reward;
    /// <summary>The figure shown in the wait message of the level, ice and speed-up offers.</summary>
    public static float remain_reward_level;
    public static Button? button_reward;
    /// <summary>The component of the current scene.</summary>
    public static MobilAdsShow? instance;
    public static int ads_inter_remain;
    public const int ads_inter_max = 0;
    /// <summary>The time scale when the plain rewarded offer started its advert.</summary>
    public static float beforeTimeScale;
    // A reward was granted since the last direct interstitial request.
    private static bool rewardeds;

    public MoAdsManager? moAds;
    /// <summary>The plain reward: in the garage it unlocks the car on show, in the main menu it starts the level.</summary>
    public UiEvent Event_reward { get; } = new();
    /// <summary>The skip-level reward of a level's result.</summary>
    public UiEvent Event_reward_level { get; } = new();
    /// <summary>The ice reward: in a level the freeze booster; the garage gives the next locked car with it.</summary>
    public UiEvent Event_reward_ice { get; } = new();
    /// <summary>The speed-up reward of a level.</summary>
    public UiEvent Event_reward_SpeedUp { get; } = new();
    /// <summary>The wait message shown while an offer cools down (a text label); none: nothing is shown.</summary>
    public Template? poptext;
    /// <summary>Point the manager's reward event at <see cref="Event_reward"/> at start.</summary>
    public bool rewarded;

    /// <summary>
    /// A full-screen advert is on the screen: what leaves a scene on its own (the level result)
    /// waits for it to be closed, so the player comes back from the advert to the screen they left.
    /// </summary>
    public static bool AdvertOnScreen => MoAdsManager.instance is { } m && Alive(m) && m.IsShowingFullScreen();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        moAds = MoAdsManager.instance;
        if (rewarded && Manager() is { } m) m.Watched_Rewarded = Event_reward;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (remain_intersitial >= 0f) remain_intersitial -= dt;
        if (remain_reward >= 0f) remain_reward -= dt;
    }

    /// <summary>Forgets the cool-downs (a fresh run: tests start one per host).</summary>
    internal static void ResetPacing()
    {
        remain_intersitial = 0f;
        remain_reward = 0f;
        remain_reward_level = 0f;
        ads_inter_remain = 0;
        beforeTimeScale = 0f;
        rewardeds = false;
    }

    /// <summary>
    /// A paced interstitial: shown once the cool-down has run out, and on a direct request
    /// (<paramref name="opendirectly"/>) always, except for the first direct request after a reward.
    /// </summary>
    public void Show_Intersitial(bool opendirectly)
    {
        if (remain_intersitial <= 0f || (opendirectly && !rewardeds)) Manager()?.Show_İntersitial();
        rewardeds = false;
    }

    /// <summary>A reward was granted, before its event fires.</summary>
    public static void Reset_Rewarded()
    {
        remain_reward = Time_reward;
        remain_intersitial = RewardInterstitialPause;
        rewardeds = true;
    }

    public void Show_Rewarded()
    {
        if (remain_reward > 0f)
        {
            Pop("Wait " + Whole(remain_reward) + " seconds for reward!");
            return;
        }
        if (Manager() is not { } m) return;
        beforeTimeScale = Time.TimeScale;
        m.Watched_Rewarded = Event_reward;
        m.Show_Rewarded();
    }

    public void Show_Rewarded_Next_level()
    {
        if (remain_reward > 0f)
        {
            Pop("Wait " + Whole(remain_reward_level) + " seconds to skip level");
            return;
        }
        if (Manager() is not { } m) return;
        m.Watched_Rewarded = Event_reward_level;
        m.Show_Rewarded();
    }

    public void Show_Rewarded_Ice()
    {
        if (remain_reward > 0f)
        {
            Pop("Wait " + Whole(remain_reward_level) + " seconds to skip level");
            return;
        }
        if (Manager() is not { } m) return;
        m.Watched_Rewarded = Event_reward_ice;
        m.Show_Rewarded();
    }

    public void Show_Rewarded_SpeedUp()
    {
        if (remain_reward > 0f)
        {
            Pop("Wait " + Whole(remain_reward_level) + " seconds to speed up");
            return;
        }
        if (Manager() is not { } m) return;
        m.Watched_Rewarded = Event_reward_SpeedUp;
        // Real time: the button may sit on a panel that holds the game at time scale 0.
        Tween.DelayedCall(SpeedUpAdDelay, () => { if (Alive(m)) m.Show_Rewarded(); }, realTime: true).SetLink(GameObject);
    }

    /// <summary>The run's ad manager, or null (with a warning) in a run that has none.</summary>
    private MoAdsManager? Manager()
    {
        if (moAds is null || !Alive(moAds)) moAds = MoAdsManager.instance;
        if (moAds is not null && Alive(moAds)) return moAds;
        Log.Warning("no ad manager in this run: the advert offer does nothing");
        return null;
    }

    private void Pop(string message)
    {
        if (poptext is null) return;
        var copy = Instantiate(poptext, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        if (copy.GetComponentInChildren<Text>() is { } label) label.Value = message;
        Destroy(copy, 1f);
    }

    private static string Whole(float seconds) => ((int)seconds).ToString(CultureInfo.InvariantCulture);
}
