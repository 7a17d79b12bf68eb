using Engine;
using Sdk.Ads;

namespace Sdk.AdsB;

/// <summary>
/// The second ad network's SDK, as a desktop stand-in (<see cref="TestAdPlayer"/>): adverts are
/// loaded and shown by placement id. A placement whose id holds "Rewarded" (any case) shows a
/// rewarded advert, which may be skipped; any other shows an interstitial. Every answer comes
/// through the listeners on the main thread. Its state belongs to the engine runtime it was used
/// in. Main thread only.
/// </summary>
public static class AdsBNetwork
{
    public const string Name = "NETWORK B";

    private static readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    private static readonly StandInNetwork StandIn = new(Name, Color.FromHex("#12B886"), () =>
    {
        Loaded.Clear();
        Banner.Reset();
    });

    public static TestAdPlayer Player => StandIn.Player;

    public static TestAdSettings Settings => Player.Settings;

    /// <summary>Whether the SDK runs on this device; always on the desktop stand-in.</summary>
    public static bool IsSupported => true;

    public static bool IsInitialized => StandIn.IsInitialized;

    public static int InitializeCount => StandIn.InitializeCount;

    /// <summary>Whether <paramref name="placementId"/> has an advert waiting to be shown.</summary>
    public static bool IsLoaded(string placementId)
    {
        _ = Player;
        return Loaded.Contains(placementId);
    }

    public static bool IsRewardedPlacement(string placementId)
        => placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase);

    public static void Initialize(string gameId, bool testMode, IInitializationListener? listener)
    {
        var player = StandIn.Initialize();
        if (listener is not null) player.Runtime.Post(listener.OnInitializationComplete);
    }

    public static void Load(string placementId, ILoadListener? listener)
    {
        var player = Player;
        player.Load(filled =>
        {
            if (filled) Loaded.Add(placementId);
            if (listener is null) return;
            if (filled) listener.OnAdLoaded(placementId);
            else listener.OnAdFailedToLoad(placementId, LoadError.NoFill, "No fill (stand-in)");
        });
    }

    /// <summary>Shows the advert loaded for <paramref name="placementId"/>; a placement with none loaded fails with <see cref="ShowError.NotReady"/>.</summary>
    public static void Show(string placementId, IShowListener? listener)
    {
        var player = Player;
        if (!StandIn.IsInitialized) { Fail(player, listener, placementId, ShowError.NotInitialized, "not initialised"); return; }
        if (player.IsShowing) { Fail(player, listener, placementId, ShowError.AlreadyShowing, "an advert is already showing"); return; }
        if (!Loaded.Remove(placementId)) { Fail(player, listener, placementId, ShowError.NotReady, "placement " + placementId + " is not loaded"); return; }
        bool rewarded = IsRewardedPlacement(placementId);
        player.Show(placementId, rewarded ? TestAdKind.Rewarded : TestAdKind.Interstitial, watched =>
        {
            listener?.OnShowComplete(placementId, watched ? ShowCompletionState.Completed : ShowCompletionState.Skipped);
        });
        if (listener is not null) player.Runtime.Post(() => listener.OnShowStart(placementId));
    }

    private static void Fail(TestAdPlayer player, IShowListener? listener, string placementId, ShowError error, string message)
    {
        if (listener is not null) player.Runtime.Post(() => listener.OnShowFailure(placementId, error, message));
    }

    /// <summary>The network's banner: one strip, <see cref="Height"/> UI units high at the bottom of the screen.</summary>
    public static class Banner
    {
        /// <summary>The strip's height in UI units of the 1080 x 1920 reference.</summary>
        public const float Height = 200f;

        private static string? _placement;
        private static bool _wanted;

        public static bool IsShowing => Player.BannerVisible;

        internal static void Reset()
        {
            _placement = null;
            _wanted = false;
        }

        /// <summary>Shows the banner of <paramref name="placementId"/> once it has loaded (a load is made for it).</summary>
        public static void Show(string placementId)
        {
            var player = Player;
            _wanted = true;
            if (_placement == placementId && player.BannerVisible) return;
            _placement = placementId;
            player.Load(filled =>
            {
                if (filled && _wanted && _placement == placementId) player.ShowBanner(Height, TestBannerPlace.Bottom, 0f);
            });
        }

        /// <summary>Hides the strip; <paramref name="destroy"/> also forgets it (a later show loads it again).</summary>
        public static void Hide(bool destroy = false)
        {
            var player = Player;
            _wanted = false;
            player.HideBanner();
            if (destroy) _placement = null;
        }
    }
}
