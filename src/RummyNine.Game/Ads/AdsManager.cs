/*
 * Connects the scene to an advertisement service and sends each show request to the matching unit.
 * On start, both units receive the service, and their first load waits until initialization
 * reports success. After that, each unit loads again by itself when a show ends or fails.
 */
using RummyNine.Engine;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Ads;

/// <summary>The scene's way to the advertisement service: one interstitial unit and one rewarded unit.</summary>
public sealed class AdsManager : Manager<AdsManager>
{
    public enum Type { Interstitial = 0, RewardVideo = 1, Banner = 2 }

    public bool isLogsActive = true;
    public string _androidGameId = "local-android", _iOSGameId = "local-ios";
    public bool _testMode = true;
    public bool isIPhone;
    public string _gameId = "";
    public bool isInitialized;
    public InterstitialAds interstitial = new();
    public RewardedAds rewarded = new();
    public IAdvertService? service;

    protected override void Start()
    {
        _gameId = isIPhone ? _iOSGameId : _androidGameId;
        interstitial.service = rewarded.service = service;
        // Without a service the units never become ready, so every Show call returns false.
        if (service is null) return;
        service.Initialize(_gameId, _testMode, ok =>
        {
            isInitialized = ok;
            if (!ok) return;
            interstitial.LoadAd();
            rewarded.LoadAd();
        });
    }

    /// <summary>Shows an advert of a type; false when none can be shown now.</summary>
    public bool Show(Type type, Action<ShowCompletionState> onComplete)
    {
        LogManager.Log("Show: " + type, !isLogsActive);
        switch (type)
        {
            case Type.RewardVideo:
                // A disabled unit is never asked, so no load starts. On false, onComplete is not
                // kept; on true it may still go unanswered, because a failed show drops it.
                return rewarded.isEnabled && rewarded.ShowAd(onComplete);
            case Type.Interstitial:
                LogManager.Log("InterstitialEnabled: " + interstitial.isEnabled, !isLogsActive);
                return interstitial.isEnabled && interstitial.ShowAd(onComplete);
            default:
                return false;
        }
    }
}
