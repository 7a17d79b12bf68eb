using Sdk.Ads;

namespace Sdk.AdsA;

/// <summary>
/// A banner of the first network. Once loaded it shows at its position (unless hidden) as a
/// labelled strip of its size; <see cref="OnBannerAdLoaded"/> or <see cref="OnBannerAdLoadFailed"/>
/// tells how the load went, on the main thread.
/// </summary>
public sealed class BannerView
{
    private readonly TestAdPlayer _player;
    private bool _hidden, _destroyed;
    private int _loadSerial;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _player = AdsANetwork.Player;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>The strip is on the screen.</summary>
    public bool IsVisible => IsLoaded && !_hidden && !_destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        int serial = ++_loadSerial;
        _player.Load(filled =>
        {
            if (_destroyed || serial != _loadSerial) return;
            if (!filled)
            {
                OnBannerAdLoadFailed?.Invoke(new AdError("No fill (stand-in)"));
                return;
            }
            IsLoaded = true;
            Apply();
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        _hidden = false;
        Apply();
    }

    public void Hide()
    {
        _hidden = true;
        Apply();
    }

    public void Destroy()
    {
        _destroyed = true;
        Apply();
    }

    /// <summary>The strip's height in UI units of the 1080 x 1920 reference.</summary>
    public float GetHeightInUiUnits() => Size.HeightInUiUnits;

    private void Apply()
    {
        if (!IsVisible)
        {
            if (ReferenceEquals(_player.BannerOwner, this)) { _player.HideBanner(); _player.BannerOwner = null; }
            return;
        }
        _player.BannerOwner = this;
        var place = Position switch
        {
            AdPosition.Bottom => TestBannerPlace.Bottom,
            AdPosition.TopLeft => TestBannerPlace.TopLeft,
            AdPosition.TopRight => TestBannerPlace.TopRight,
            AdPosition.BottomLeft => TestBannerPlace.BottomLeft,
            AdPosition.BottomRight => TestBannerPlace.BottomRight,
            _ => TestBannerPlace.Top,
        };
        if (Size.Width == AdSize.FullWidth && place is not (TestBannerPlace.Top or TestBannerPlace.Bottom))
            place = place is TestBannerPlace.TopLeft or TestBannerPlace.TopRight ? TestBannerPlace.Top : TestBannerPlace.Bottom;
        _player.ShowBanner(Size.HeightInUiUnits, place, Size.WidthInUiUnits);
    }
}
