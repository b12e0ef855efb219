using RummyNine.Game.Managers;

namespace RummyNine.Game.Ads;

/// <summary>The rewarded video: watched to the end it earns coins.</summary>
public sealed class RewardedAds : AdUnit
{
    // The rewarded unit is the Android one on every platform.
    public RewardedAds() : base("Rewarded_Android", "Rewarded_iOS", false) => _adUnitId = _androidAdUnitId;

    public override void OnAdLoaded(string unitId)
    {
        LogManager.Log("Ad Loaded: " + unitId, !isLogsActive);
        base.OnAdLoaded(unitId);
    }
}
