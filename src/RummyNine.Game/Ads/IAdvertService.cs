namespace RummyNine.Game.Ads;

/// <summary>How a shown advert ended, as the advertisement service reports it.</summary>
public enum ShowCompletionState { Completed = 0, Skipped = 1, Unknown = 2 }

/// <summary>What the advertisement service reports about one unit.</summary>
public interface IAdvertUnitListener
{
    void OnAdLoaded(string unitId);
    void OnAdFailedToLoad(string unitId, string error, string message);
    void OnShowFailure(string unitId, string error, string message);
    void OnShowStart(string unitId);
    void OnShowClick(string unitId);
    void OnShowComplete(string unitId, ShowCompletionState state);
}

/// <summary>An advertisement service: initialized once per game identifier, then units are loaded and shown.</summary>
public interface IAdvertService
{
    /// <summary>Starts the service; <paramref name="done"/> gets true when it is ready.</summary>
    void Initialize(string gameId, bool testMode, Action<bool> done);

    void Load(string unitId, IAdvertUnitListener listener);

    void Show(string unitId, IAdvertUnitListener listener);
}
