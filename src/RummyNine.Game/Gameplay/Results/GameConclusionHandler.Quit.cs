using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Gameplay.Results;

// Quitting from the results and leaving the room.
public sealed partial class GameConclusionHandler
{
    /// <summary>The quit button: the match is completed when it is over, otherwise left (and counted as lost).</summary>
    public void OnClickQuitButton()
    {
        var m = Match;
        EnablePopup(false, 0, 0, false);
        Action<string?> completion;
        if (m.InsuffuciantPlayers || !continueBtn.isShown)
        {
            m.GameStatus = GameConstants.GameStatus.Completed;
            completion = OnGameCompleted;
        }
        else
        {
            m.GameStatus = GameConstants.GameStatus.Left;
            completion = OnGameLeft;
        }
        if (Data.IsOnline && Hooks.LeaveRoom is { } leave) leave(completion);
        else completion(null);
        Hooks.PlayerAvailable?.Invoke();
    }

    /// <summary>The room was left (or at once in practice): an error is shown, otherwise the match is left and counted as lost.</summary>
    public void OnGameLeft(string? message) => Leave(message, finish: true);

    /// <summary>The same for a match that was over: only the incomplete-game mark is cleared.</summary>
    public void OnGameCompleted(string? message) => Leave(message, finish: false);

    private void Leave(string? message, bool finish)
    {
        var m = Match;
        m.Popups.HideLoading();
        if (!string.IsNullOrEmpty(message))
        {
            m.Popups.ShowInformation(Localize("StartMenu.Key22") + "!", message, null, OnLeaveButtonResponse);
            return;
        }
        m.LeaveGame();
        Hooks.GoToMainMenu?.Invoke();
        if (finish) OnGameFinished(false, 0);
        else m.Hooks.SetGameIncomplete?.Invoke(false);
    }

    public void OnLeaveButtonResponse(int response) => Match.Popups.Hide();
}
