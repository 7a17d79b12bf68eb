namespace Tovaran
{
    /// <summary>Kind of advert whose native object an ad adapter destroys.</summary>
    public enum AdsType
    {
        Banner = 0,
        // The dotted capital İ is part of the name the ad code has always used; keep it.
        İntersitial = 1,
        Rewarded = 2,
    }
}
