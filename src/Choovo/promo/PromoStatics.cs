namespace Choovo.Promo;

/// <summary>Statics of the grown-up pages, reset with every other static.</summary>
public static class PromoStatics
{
    public static void ResetAll()
    {
        Web.ResetStatics();
        NewGameAd.shown = false;
        RatingScreen.initialized = false;
        Ads.AdSdks.ResetStatics();
    }
}
