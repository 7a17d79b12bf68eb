using Engine;
using Sdk.Ads;

namespace Sdk.AdsA;

/// <summary>
/// The first ad network's SDK, as a desktop stand-in (<see cref="TestAdPlayer"/>): start-up,
/// banners (<see cref="BannerView"/>), interstitials (<see cref="InterstitialAd"/>) and rewarded
/// adverts (<see cref="RewardedAd"/>). Its state belongs to the engine runtime it was used in; a
/// new runtime (a test host) starts from nothing. Main thread only.
/// </summary>
public static class AdsANetwork
{
    public const string Name = "NETWORK A";

    private static readonly StandInNetwork StandIn = new(Name, Color.FromHex("#2E7DF6"));

    /// <summary>The stand-in of the current runtime.</summary>
    public static TestAdPlayer Player => StandIn.Player;

    public static TestAdSettings Settings => Player.Settings;

    public static bool IsInitialized => StandIn.IsInitialized;

    /// <summary>Start-ups asked for in this runtime (tests: a second ad manager must not start the network again).</summary>
    public static int InitializeCount => StandIn.InitializeCount;

    /// <summary>Starts the SDK; <paramref name="onComplete"/> is posted to the main thread once it is ready.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        var player = StandIn.Initialize();
        if (onComplete is not null) player.Runtime.Post(() => onComplete(new InitializationStatus()));
    }
}

/// <summary>The answer to <see cref="AdsANetwork.Initialize"/>.</summary>
public sealed class InitializationStatus
{
    public bool IsReady => true;
}

/// <summary>Targeting of a load; the stand-in takes none.</summary>
public sealed class AdRequest;

/// <summary>Why a load failed.</summary>
public sealed class AdError(string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}

/// <summary>Where an advert came from.</summary>
public sealed class ResponseInfo(string responseId)
{
    public string ResponseId => responseId;
    public override string ToString() => "{ stand-in response " + responseId + " }";
}

/// <summary>What a watched rewarded advert pays.</summary>
public sealed class Reward
{
    public string Type { get; init; } = "reward";
    public double Amount { get; init; } = 1;
}
