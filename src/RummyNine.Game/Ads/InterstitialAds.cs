namespace RummyNine.Game.Ads;

/// <summary>The advert shown between a match and the menus.</summary>
public sealed class InterstitialAds(bool iPhone = false) : AdUnit("Interstitial_Android", "Interstitial_iOS", iPhone);
