using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

public partial class LevelManager
{
    /// <summary>One multiplier step pays the level's coin value divided by this (whole coins).</summary>
    public const int CoinValueDivisor = 20;
    /// <summary>Seconds the coin display takes to count up to the new balance.</summary>
    public const float CountUpSeconds = 1f;
    /// <summary>Game seconds after the count-up ends at which the two extra confetti bursts go off.</summary>
    public const float FirstExtraConfetti = 0.4f, SecondExtraConfetti = 0.8f;
    /// <summary>Game seconds from the payout to the complete panel.</summary>
    public const float WinMenuDelay = 2f;
    /// <summary>What the speed-up booster adds to the player's car's speeds.</summary>
    public const float SpeedUpBoost = 100f;
    /// <summary>A confetti burst made by the payout removes itself after this long.</summary>
    public const float ConfettiLifetime = 4f;

    private static readonly WaitForSeconds WinMenuWait = new(WinMenuDelay);
    private readonly List<ParticleEffect> _effects = new();
    private int _shownCoins = int.MinValue;
    private Action<int>? _showCoins;
    private Action? _confettiStep;

    /// <summary>Coins the finish paid in this level (0 until it has paid).</summary>
    public int CoinsPaid { get; private set; }
    /// <summary>The multiplier the finish paid with, or -1 before it has paid.</summary>
    public int PaidMultiplier { get; private set; } = -1;

    /// <summary>Coins a landing on block <paramref name="multiplier"/> pays: the block × the level's coin step × the reward scale.</summary>
    public static int Payout(int coinValue, int multiplier, int scale) => multiplier * (coinValue / CoinValueDivisor) * scale;

    /// <summary>The landing on a multiplier block: pays <paramref name="no"/> steps, with confetti around <paramref name="confettiObjectN"/> moved to <paramref name="z"/>.</summary>
    public void PlayCurrrencyEffect(GameObject confettiObjectN, float z, int no)
    {
        this.confettiObjectN = confettiObjectN;
        this.z = z;
        this.no = no;
        PlayCurrrencyEffect();
    }

    /// <summary>
    /// Pays the level's coins at once and lets the display count up to the new balance over a
    /// second, then bursts confetti; the complete panel follows two seconds after the payout.
    /// </summary>
    public void PlayCurrrencyEffect()
    {
        coinObject?.SetActive(true);
        coinAnimation?.Play(ProceduralAnimation.ScalePulse);
        // The offer cannot change this payout any more.
        if (PanelManager.Instance is { } panels && Alive(panels)) panels.CloseGetx2CoinMenu();

        int before = Prefbs.CoinCount;
        int paid = Payout(CoinValue, no, coinScale);
        int after = before + paid;
        CoinsPaid = paid;
        PaidMultiplier = no;
        Tween.Int(before, after, CountUpSeconds, _showCoins ??= ShowCoins, _confettiStep ??= ConfettiStep).SetLink(GameObject);
        Prefbs.SetCoinCount(after);

        if (SoundManager.Instance is { } sound && Alive(sound)) sound.PlayNormalSound(sound.collectCoin);
        // The coins fly from the landed car into the counter while it counts up.
        if (GameObject.Scene is { } scene && FindObjectOfType<CoinFlight>() is { } flight && ReferenceEquals(flight.GameObject.Scene, scene))
            flight.Play(Car.ourcar is { IsDestroyed: false } car && car.GameObject.ActiveSelf ? car.Transform.Position : new Vector3(Transform.Position.X, Transform.Position.Y, z));
        StartRoutine(OpenWinMenu());
    }

    /// <summary>Shows the saved balance (after a coin was picked up).</summary>
    public void UpdateCoinCount() => ShowCoins(Prefbs.CoinCount);

    private void ShowCoins(int coins)
    {
        // Only when the figure changes: the count-up reports every frame. The digits are
        // written in place, so neither a pick-up nor the count-up makes a string.
        if (coins == _shownCoins || coinText is null) return;
        _shownCoins = coins;
        coinText.SetNumber(coins);
    }

    /// <summary>The end of the count-up: the landing's confetti again where the car came to rest, and two more bursts after it.</summary>
    private void ConfettiStep()
    {
        if (confettiObjectN is null || !Alive(confettiObjectN))
        {
            pos = new Vector3(Transform.Position.X, Transform.Position.Y, z);
        }
        else
        {
            var at = confettiObjectN.Transform.Position;
            pos = new Vector3(at.X, at.Y, z);
            confettiObjectN.Transform.Position = pos;
            _effects.Clear();
            confettiObjectN.GetComponentsInChildren(_effects, true);
            for (int i = 0; i < _effects.Count; i++) _effects[i].Play();
        }
        Invoke(nameof(CreateNewConfetti), FirstExtraConfetti);
        Invoke(nameof(CreateNewConfetti), SecondExtraConfetti);
    }

    /// <summary>One more burst where the car came to rest, at the height of the landing.</summary>
    private void CreateNewConfetti()
    {
        if (confettiObject is null) return;
        var burst = Instantiate(confettiObject, new Vector3(pos.X, pos.Y, pos.Z), Quaternion.Identity);
        Destroy(burst, ConfettiLifetime);
    }

    private IEnumerator OpenWinMenu()
    {
        yield return WinMenuWait;
        if (PanelManager.Instance is { } panels && Alive(panels)) panels.OpenLevelCompleteMenu();
    }

    /// <summary>The speed-up booster, once per level: the player's car gets faster and trails its tyres; the booster buttons go.</summary>
    public void SpeedUpCar()
    {
        if (Car.ourcar is { } car && Alive(car))
        {
            car.midSpeed += SpeedUpBoost;
            car.currendSpeed += SpeedUpBoost;
            if (car.part is { } parts && Alive(parts) && parts.trailTireEffect is { } trails && Alive(trails)) trails.SetActive(true);
        }
        CloseSpeedUpBoosterButtons();
    }

    private void CloseSpeedUpBoosterButtons()
    {
        speedUpBoosterCompleteButton?.SetActive(false);
        speedUpBoosterPauseButton?.SetActive(false);
        speedUpBoosterSceneButton?.SetActive(false);
    }

    /// <summary>Reports a press of a booster button: the saved last level, "Level_", then the button's word.</summary>
    public void SpeedUpLog(string logEvent)
        => AnalyticsLogSender.LogSend(Prefbs.LastLevel.ToString(CultureInfo.InvariantCulture) + "Level_" + logEvent);

    /// <summary>An opponent got ahead: the booster button pulses.</summary>
    public void PlaySpeedUpScaleButton() => mSpeedUpButtonScale?.Play(ProceduralAnimation.ScalePulse);

    /// <summary>
    /// A level started through the main menu's rewarded play: once every car of the level has
    /// started, every opponent freezes, once; the flag is spent, so a later start of a level
    /// (a restart, the next level) is a plain one.
    /// </summary>
    private IEnumerator FreezeOpponentsIfEarned()
    {
        yield return null;
        // The first opening's intro is no race: the flag waits for the race its reload starts.
        if (!ApplicationEvents.iceActive || !createOurCar) yield break;
        ApplicationEvents.iceActive = false;
        FrezzeEnemies();
    }

    /// <summary>The player took a freeze power (or earned the freeze booster): every opponent freezes, in list order.</summary>
    public void FrezzeEnemies()
    {
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] is { } enemy && Alive(enemy)) enemy.ControlIceSpeed();
    }
}
