using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Game.Screens.OnlinePlayers;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The screen on which a match is played: starts the match on the master when it opens, leaves it,
/// triggers the local player's meld and discard, opens the side panels, runs fast-forward during
/// computer turns, shows the ping online, and answers the keyboard (Escape leave, Enter meld,
/// Delete or Backspace discard, S the show panel, R the rankings; the rest of the table's keys are
/// <see cref="TableKeyboard"/>'s).
/// </summary>
public sealed class GameplayMenuEventListener : Behaviour
{
    public const int MeldButton = 0, DiscardButton = 1, LeaveButton = 2, ShowButton = 3, RankingsButton = 4;
    public const int ShowPanel = 0, ProfilePanel = 1, RankingsPanel = 2, CuttingPanel = 3, ChatPanel = 4;

    public bool isLogsActive = true;

    /// <summary>How much faster the game runs while fast-forward is on.</summary>
    public float fastForwardSpeed = 3f;

    public GameConstants.FastForwardState fastForwardState = GameConstants.FastForwardState.Disabled;
    public Text? pingTxt;
    public GameObject? pingBox;
    public List<Button> btns = new();
    public GameObject? onlineToggle, mainMenuOnlineToggle;
    public GameObject?[] subMenus = new GameObject?[5];

    /// <summary>The matches this client's gameplay screen has opened since the scene was built.</summary>
    public int MatchesPlayed { get; private set; }

    public IGameSpeed? speed;

    /// <summary>Fills the profile panel for a seat widget (the profile handler).</summary>
    public PlayerProfileHandler? profile;

    /// <summary>Where leaving a finished or abandoned match goes (the game-mode or online-players screen).</summary>
    public Action<bool>? LeftToMenu { get; set; }

    /// <summary>Passes the room's departure notices to the match engine (online), or stops.</summary>
    public Action<bool>? PlayerLeftNotices { get; set; }

    /// <summary>The group view, for the keyboard and the results panel.</summary>
    public DetailedCardsMenuEventListener? groupView;

    /// <summary>The keyboard's play of the piles, the hand and the groups.</summary>
    public TableKeyboard? keyboard;

    private MatchManager Match => MatchManager.Instance;

    public bool IsFastForwardActive => fastForwardState is GameConstants.FastForwardState.Paused or GameConstants.FastForwardState.Enabled;

    // ---- opening and closing ----

    public void OnScreenOpened()
    {
        var m = Match;
        m.isGameStarted = true;
        // The invitation that led here is over; a later notice of its host must not pull this player out of the match.
        if (InvitationManager.HasInstance) InvitationManager.Instance.Clear();
        RegisterPlayerLeftEvent(true);
        MatchesPlayed++;
        onlineToggle?.SetActive(!m.matchData.IsOnline);
        if (m.matchData.IsOnline) PresenceSwitch.ForceOffline();
        // The box shows what the ping watch writes, and the watch runs only online with a limit set.
        EnablePingNotifier(m.matchData.IsOnline && m.matchData.pingLimit > 0);
        var resuming = resumeRunningMatch;
        resumeRunningMatch = false;
        if (!resuming && (m.MyPlayer.isMaster || !m.matchData.IsOnline)) m.StartGame(false);
    }

    /// <summary>
    /// Set before opening the screen on a match that runs already (a game restarted during it): nothing is started,
    /// the table is filled from the room.
    /// </summary>
    public bool resumeRunningMatch;

    public void OnScreenClosed()
    {
        var m = Match;
        m.isGameStarted = false;
        m.tableCardsGroupHandler.CleanData(true);
        m.ResultsPanel?.Close();
        if (m.matchData.IsOnline) PresenceSwitch.ForceOnline();
        var log = !isLogsActive;
        LogManager.Log("IsAccepted: False", log);
        LogManager.Log("isOnline: " + m.matchData.IsOnline, log);
    }

    // ---- leaving ----

    public void OnClickLeaveButton()
    {
        PauseFastForward(true);
        var m = Match;
        var tutorial = m.matchData.IsTutorialMode;
        var message = L("GameplayMenu.Key21") + " " + (tutorial ? L("TutorialMenu.Key64") : L("GameplayMenu.Key22")) + "?";
        var popup = PopupsManager.Instance.Popup;
        popup.Settings();
        popup.Show(true, L("FOM.Key5") + "!", message, PopupMenuEventListener.Type.Question, OnLeaveButtonResponse);
        if (tutorial) m.Hooks.Tutorial?.ShowHighlighters(false);
    }

    public void OnLeaveButtonResponse(int response)
    {
        var m = Match;
        ClosePopup();
        PauseFastForward(false);
        if (response != PopupsManager.Responses.positive)
        {
            if (m.matchData.IsTutorialMode) m.Hooks.Tutorial?.ShowHighlighters(true);
            return;
        }
        EnableFastForward(false);
        if (m.matchData.IsOnline)
        {
            m.Popups.ShowLoading(L("GameplayMenu.Key23") + "...");
            m.GameStatus = GameConstants.GameStatus.Left;
            if (LeaveRoom is { } leave) leave(OnGameLeft);
            else OnGameLeft(null);
            TellHubLeftRoom();
        }
        else if (m.matchData.IsTutorialMode)
        {
            if (m.Hooks.Tutorial is { } tutorial) tutorial.ConcludeTutorial();
            else m.EndTutorial();
        }
        else OnGameLeft(null);
    }

    /// <summary>The connection was not won back (given up, refused or out of time): the match is left as a departure is.</summary>
    public void LeaveLostMatch()
    {
        EnableFastForward(false);
        Match.GameStatus = GameConstants.GameStatus.Left;
        OnGameLeft(null);
        TellHubLeftRoom();
    }

    /// <summary>The presence hub hears that this player left the match's room, and whether as the host who invited to it.</summary>
    private static void TellHubLeftRoom()
    {
        if (!PresenceHubManager.HasInstance || !InvitationManager.HasInstance) return;
        var played = InvitationManager.Instance.currentPlayedgame;
        var me = Account.AccountServiceManager.HasInstance ? Account.AccountServiceManager.Instance.playerData.Username : null;
        PresenceHubManager.Instance.Player_Leave_Room(played.roomName, me is not null && played.senderName == me);
    }

    /// <summary>
    /// The presence switch of this screen; without one in the scene, a switch of its own with no toggle, which only
    /// tells the hub.
    /// </summary>
    private OnlineToggle PresenceSwitch =>
        presenceSwitch ??= onlineToggle?.GetComponent<OnlineToggle>() ?? GameObject.GetComponent<OnlineToggle>() ?? GameObject.AddComponent<OnlineToggle>();

    private OnlineToggle? presenceSwitch;

    /// <summary>Leaves the room online (the room service fills it in); the completion gets an error text or none.</summary>
    public Action<Action<string?>>? LeaveRoom { get; set; }

    public void OnGameLeft(string? message)
    {
        var m = Match;
        m.Popups.HideLoading();
        if (!string.IsNullOrEmpty(message))
        {
            var popup = PopupsManager.Instance.Popup;
            popup.Settings();
            popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, OnLeaveButtonResponse);
            return;
        }
        m.LeaveGame();
        LogManager.Log("IsAccepted: False", !isLogsActive);
        LogManager.Log("isOnline: " + m.matchData.IsOnline, !isLogsActive);
        SettleAsLost?.Invoke();
        LeftToMenu?.Invoke(m.matchData.IsInviteOnly);
    }

    /// <summary>Counts the match as lost (the results panel's settlement).</summary>
    public Action? SettleAsLost { get; set; }

    // ---- the local player's actions ----

    public void OnClickMeldButton()
    {
        PerformTutorialTask();
        Match.Meld();
    }

    public void OnClickDiscardButton()
    {
        PerformTutorialTask();
        Match.Discard(null, true);
    }

    private void PerformTutorialTask()
    {
        if (Match.Hooks.Tutorial is { HasPendingTask: true } t) t.PerformTask();
    }

    // ---- side panels ----

    public void OnClickShowButton() => OpenPanel(ShowPanel);

    public void OnClickCloseShowButton() => ClosePanel(ShowPanel);

    public void OnClickProfileButton(int index)
    {
        var m = Match;
        if (index < 0 || index >= m.players.Length) return;
        var seat = m.players[index];
        if (!seat.GameObject.ActiveSelf) return;
        PauseFastForward(true);
        profile?.Set(seat.avatarIndex, seat.playerName, seat.playerLevel, seat.rank, m.matchData.loosingScore - seat.accumulatedScore,
            seat.accumulatedScore, seat.rejoinInfos.Count, seat.matchesScore, seat.rejoinInfos, seat.isBot);
        EnableSubMenus(new[] { ProfilePanel }, Array.Empty<int>());
    }

    public void OnClickCloseProfileButton() => ClosePanel(ProfilePanel);

    public void OnClickRankingsButton() => OpenPanel(RankingsPanel);

    public void OnClickCloseRankingsButton() => ClosePanel(RankingsPanel);

    public void OnClickOpenChatButton() => OpenPanel(ChatPanel);

    private void OpenPanel(int index)
    {
        PauseFastForward(true);
        EnableSubMenus(new[] { index }, Array.Empty<int>());
    }

    private void ClosePanel(int index)
    {
        EnableSubMenus(Array.Empty<int>(), new[] { index });
        PauseFastForward(false);
    }

    public bool IsPanelOpen(int index) => subMenus[index] is { ActiveSelf: true };

    public void EnableSubMenus(IReadOnlyList<int> toEnable, IReadOnlyList<int> toClose)
    {
        foreach (var i in toClose) if (i >= 0 && i < subMenus.Length) subMenus[i]?.SetActive(false);
        foreach (var i in toEnable)
        {
            if (i < 0 || i >= subMenus.Length || subMenus[i] is not { } panel) continue;
            panel.SetActive(true);
            panel.SetAsLastSibling();
        }
    }

    // ---- fast-forward ----

    /// <summary>While a computer player has the turn: switches fast-forward off when it is active, on otherwise.</summary>
    public void OnClickFastForwardButton(int playerIndex)
    {
        var current = Match.CurrentPlayerOrNull;
        if (current is null || !current.isBot) return;
        EnableFastForward(!IsFastForwardActive);
    }

    public void EnableFastForward(bool enable) =>
        SetFastForwardState(enable ? GameConstants.FastForwardState.Enabled : GameConstants.FastForwardState.Disabled);

    public void PauseFastForward(bool pause)
    {
        if (!IsFastForwardActive) return;
        SetFastForwardState(pause ? GameConstants.FastForwardState.Paused : GameConstants.FastForwardState.Enabled);
    }

    public void SetFastForwardState(GameConstants.FastForwardState state)
    {
        if (state == fastForwardState) return;
        fastForwardState = state;
        if (speed is null) return;
        // Leaving the running state takes the extra speed off again; the floor of 1 keeps a second step down harmless.
        if (state == GameConstants.FastForwardState.Enabled) speed.gameSpeed += fastForwardSpeed;
        else speed.gameSpeed -= fastForwardSpeed;
        speed.gameSpeed = Math.Max(1f, speed.gameSpeed);
    }

    // ---- buttons and the ping ----

    public void EnableButtons(bool enable, IReadOnlyList<int>? indeces)
    {
        if (indeces is null || indeces.Count == 0) foreach (var b in btns) b.Interactable = enable;
        else foreach (var i in indeces) if (i >= 0 && i < btns.Count) btns[i].Interactable = enable;
    }

    public void EnablePingNotifier(bool enable) => pingBox?.SetActive(enable);

    public void SetPing(int ping, Color color)
    {
        if (pingTxt is null) return;
        pingTxt.Content = ping.ToString(System.Globalization.CultureInfo.InvariantCulture);
        pingTxt.Color = color;
    }

    public void PulsePing()
    {
        if (pingBox is null) return;
        pingBox.Rect.KillTweens();
        pingBox.Rect.LocalScale = new System.Numerics.Vector2(1.3f);
        pingBox.Rect.TweenScale(System.Numerics.Vector2.One, 0.3f).SetEase(Ease.OutBack);
    }

    public void RegisterPlayerLeftEvent(bool register_) => PlayerLeftNotices?.Invoke(register_);

    // ---- keyboard ----

    protected override void Update()
    {
        var es = Scene.GetSystem<EventSystem>();
        if (es is null || es.Focused is not null || !MatchManager.HasInstance) return;
        var popup = PopupsManager.HasInstance ? PopupsManager.Instance.Popup : null;
        if (popup is { IsOpen: true })
        {
            // The open popup answers the keyboard first: Enter is its main button, Escape its "no". While the connection
            // is being won back, only Escape gives up: an Enter meant for the table must not end the match.
            var reconnecting = GameObject.GetComponent<ReconnectingPopup>() is { IsShowingAttempt: true };
            if (es.GetKeyDown(Key.Enter) && !reconnecting) popup.OnClickButton(popup.ShownType == PopupMenuEventListener.Type.Question ? PopupsManager.Responses.positive : PopupsManager.Responses.neutral);
            // Escape on one of the tutorial's explanations is the way out, as everywhere else at the table.
            else if (es.GetKeyDown(Key.Escape) && Match.Hooks.Tutorial is { ShowsExplanation: true }) OnClickLeaveButton();
            else if (es.GetKeyDown(Key.Escape) && popup.ShownType != PopupMenuEventListener.Type.Fixed)
                popup.OnClickButton(popup.ShownType == PopupMenuEventListener.Type.Question ? PopupsManager.Responses.negative : PopupsManager.Responses.neutral);
            return;
        }
        if (es.GetKeyDown(Key.Escape))
        {
            // The group view closes by its done button; while the tutorial keeps that button off, Escape asks to leave.
            if (groupView is { IsOpen: true } && groupView.btns[DetailedCardsMenuEventListener.DoneButton].IsInteractable()) groupView.OnClickDoneGroupButton();
            else if (groupView is { IsOpen: true } && Match.matchData.IsTutorialMode) OnClickLeaveButton();
            else if (CloseTopPanel()) { }
            else if (Match.ResultsPanel is not { IsShown: true }) OnClickLeaveButton();
            return;
        }
        if (Match.ResultsPanel is { IsShown: true }) return;
        // The piles, the hand and the groups answer the keyboard while no side panel covers the table.
        var sidePanel = new[] { ShowPanel, ProfilePanel, RankingsPanel, ChatPanel }.Any(IsPanelOpen);
        if (!sidePanel && keyboard is not null && keyboard.Handle(es)) return;
        if (groupView is { IsOpen: true })
        {
            // The group view covers the table: only its own add button answers (and obeys its state).
            if (es.GetKeyDown(Key.Enter)) groupView.btns[DetailedCardsMenuEventListener.AddButton].Press();
            return;
        }
        // Meld and discard act on the table only while no side panel covers it, as for the mouse.
        var covered = subMenus.Any(p => p is { ActiveSelf: true });
        if (es.GetKeyDown(Key.Enter))
        {
            if (!covered) PressButton(MeldButton);
        }
        else if (es.GetKeyDown(Key.Delete) || es.GetKeyDown(Key.Backspace))
        {
            if (!covered && Match.selectedCards.Count == 1) PressButton(DiscardButton);
        }
        else if (es.GetKeyDown(Key.S)) Toggle(ShowPanel);
        else if (es.GetKeyDown(Key.R)) Toggle(RankingsPanel);
    }

    private void PressButton(int index)
    {
        if (index < btns.Count) btns[index].Press();
    }

    private void Toggle(int panel)
    {
        if (IsPanelOpen(panel)) ClosePanel(panel);
        else if (panel == RankingsPanel) OnClickRankingsButton();
        else OnClickShowButton();
    }

    private bool CloseTopPanel()
    {
        foreach (var i in new[] { ProfilePanel, RankingsPanel, ShowPanel, ChatPanel })
        {
            if (!IsPanelOpen(i)) continue;
            ClosePanel(i);
            return true;
        }
        return false;
    }

    private static void ClosePopup() =>
        PopupsManager.Instance.Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    private static string L(string key) => LocalizationManager.Localize(key);
}
