using Sdk.Ads;

namespace Sdk.AdsA;

/// <summary>
/// What interstitials and rewarded adverts of the first network share: a loaded advert can be
/// shown once; its opened and closed notifications come on the main thread once the world runs
/// again (after it has been closed). Releasing one while it is on the screen is a fault of the
/// caller: the stand-in says so as an error and closes it unwatched.
/// </summary>
public abstract class FullScreenAd
{
    private static int _serial;
    private readonly ResponseInfo _response;
    private bool _shown, _destroyed;

    private protected FullScreenAd(string adUnitId, TestAdPlayer player)
    {
        AdUnitId = adUnitId;
        Player = player;
        _response = new ResponseInfo("A-" + (++_serial).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private protected TestAdPlayer Player { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed => _destroyed;
    /// <summary>On the screen now.</summary>
    public bool IsShowing => Player.IsShowing && ReferenceEquals(Player.ShowingAd, this);

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Loaded, not shown yet, not released, and nothing else of the network on the screen.</summary>
    public bool CanShowAd() => !_shown && !_destroyed && !Player.IsShowing;

    public ResponseInfo GetResponseInfo() => _response;

    public void Destroy()
    {
        if (_destroyed) return;
        if (IsShowing) Player.Release(this, GetType().Name + " " + AdUnitId);
        _destroyed = true;
    }

    private protected bool ShowAs(TestAdKind kind, Action<bool>? whenClosed)
    {
        if (!CanShowAd()) return false;
        if (!Player.Show(this, kind, watched =>
            {
                whenClosed?.Invoke(watched);
                OnAdFullScreenContentClosed?.Invoke();
            })) return false;
        _shown = true;
        var opened = OnAdFullScreenContentOpened;
        if (opened is not null) Player.Runtime.Post(opened);
        return true;
    }

    private protected static void LoadInto<T>(string adUnitId, Func<TestAdPlayer, T> make, Action<T?, AdError?> callback) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(callback);
        var player = AdsANetwork.Player;
        player.Load(filled =>
        {
            if (filled) callback(make(player), null);
            else callback(null, new AdError("No fill (stand-in)"));
        });
    }
}
