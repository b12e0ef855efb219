using RummyNine.Game.Managers;

namespace RummyNine.Game.Ads;

/// <summary>
/// One advertisement unit: not ready, loading, ready, showing, then loading again after every show. The kept callback
/// is answered once, when a show completes; a failed load or show only starts loading again.
/// </summary>
public abstract class AdUnit : IAdvertUnitListener
{
    public bool isLogsActive = true;

    /// <summary>Whether this kind of advert is offered at all (a scene setting).</summary>
    public bool isEnabled = true;

    public string _androidAdUnitId, _iOSAdUnitId, _adUnitId;
    public bool isReady;
    public Action<ShowCompletionState>? callback;

    public IAdvertService? service;

    protected AdUnit(string android, string ios, bool iPhone)
    {
        _androidAdUnitId = android;
        _iOSAdUnitId = ios;
        _adUnitId = iPhone ? ios : android;
    }

    public void LoadAd()
    {
        LogManager.Log("Loading Ad: " + _adUnitId, !isLogsActive);
        isReady = false;
        service?.Load(_adUnitId, this);
    }

    /// <summary>Shows the advert when one is ready (true); otherwise starts loading one (false).</summary>
    public bool ShowAd(Action<ShowCompletionState> callback)
    {
        if (!isReady)
        {
            LoadAd();
            return false;
        }
        this.callback = callback;
        isReady = false;
        LogManager.Log("Showing Ad: " + _adUnitId, !isLogsActive);
        service?.Show(_adUnitId, this);
        return true;
    }

    public virtual void OnAdLoaded(string unitId)
    {
        if (unitId == _adUnitId) isReady = true;
    }

    public void OnAdFailedToLoad(string unitId, string error, string message)
    {
        if (unitId != _adUnitId) return;
        LogManager.Log($"Error loading Ad Unit {unitId}: {error} - {message}", !isLogsActive);
        LoadAd();
    }

    public void OnShowFailure(string unitId, string error, string message)
    {
        if (unitId != _adUnitId) return;
        LogManager.Log($"Error showing Ad Unit {unitId}: {error} - {message}", !isLogsActive);
        callback = null;
        LoadAd();
    }

    public void OnShowStart(string unitId) { }

    public void OnShowClick(string unitId) { }

    public void OnShowComplete(string unitId, ShowCompletionState state)
    {
        if (unitId != _adUnitId) return;
        var pending = callback;
        callback = null;
        pending?.Invoke(state);
        LoadAd();
    }
}
