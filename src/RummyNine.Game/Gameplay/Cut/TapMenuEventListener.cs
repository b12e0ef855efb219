using RummyNine.Protocol.Rooms.Calls;
using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Game.Gameplay.Cut;

/// <summary>
/// The cutting panel: cards fly one by one from the deck to the cut pile until the cutter stops them;
/// stopping at exactly the number of cards the deal uses is a correct cut and earns a bonus. The
/// cutter's client (the master for a computer or departed cutter) drives the cut; every client runs
/// its own count. The panel's picture is the child "Panel"; the component stays on an active object.
/// </summary>
public sealed class TapMenuEventListener : Behaviour
{
    public float slider;
    public string cardNoTxt = "0";
    public string startBtnTxt = "";
    public bool startBtnInteractable;
    public bool startBtnShown;
    public string cuttingPlayerTxt = "", dealingPlayerTxt = "", startingPlayerTxt = "";
    public bool allCardsShown = true, requiredCardShown;
    public List<GameObject> cards = new();
    public int taskNo;
    public int totalCards;
    public int cardsCounting;
    public float cutResultDelay = 4f;

    /// <summary>Seconds of one card's flight to the cut pile when a computer (or the master for a departed seat) cuts.</summary>
    public float cutFlightDuration = 0.05f;

    /// <summary>Seconds per card while a person cuts: slow enough to stop on the number the deal needs.</summary>
    public float humanCutSeconds = 0.25f;

    public bool isBotTurn;
    public bool isMyTurn;
    public bool isCardDealingStarted;
    public int numberOfPlayer;
    public Routine? cuttingRoutine;
    public bool isLogsActive = true;
    private readonly WaitForSeconds oneSecond = new(1f);
    private int number;

    /// <summary>The seat that cuts this hand (kept so a late answer to the result still rewards the cutter).</summary>
    private PlayerController? cutter;

    private NetworkView? view;

    /// <summary>The result popup is open; a correct cut of the local cutter is not yet claimed.</summary>
    private bool resultOpen, bonusPending;

    private Action<int>? resultResponse;

    public GameObject Panel { get; private set; } = null!;

    public bool IsOpen => Panel.ActiveSelf;

    public NetworkView View => view ??= GameObject.GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();

    /// <summary>Raised when what the panel shows changes.</summary>
    public event Action<TapMenuEventListener>? DisplayChanged;

    private static MatchManager Match => MatchManager.Instance;

    public bool IsBotTurn => isBotTurn && Match.MyPlayer.isMaster;

    public bool IsLeftPlayerTurn => Match.CurrentPlayerOrNull is { isPlayerLeft: true };

    /// <summary>This client drives the cut: the cutter's own, or the master for a computer or departed cutter.</summary>
    public bool DrivesCut => isMyTurn || (Match.MyPlayer.isMaster && (isBotTurn || IsLeftPlayerTurn));

    protected override void Awake()
    {
        Panel = GameObject.Find("Panel") ?? new GameObject("Panel", GameObject);
        Panel.SetActive(false);
        View.Bind<ICuttingPanelCalls>(new Calls(this));
    }

    /// <summary>The panel's remote calls as the client running the cut sends them.</summary>
    private sealed class Calls(TapMenuEventListener panel) : ICuttingPanelCalls
    {
        public void CuttingAnimation(bool start, int cards, int step, bool recursive) => panel.CuttingAnimation(start, cards, step, true);

        public void ShowCuttingResults(string caption, string title, string playerName, int required, int counted, bool cutCorrectly, bool recursive) =>
            panel.ShowCuttingResults(caption, title, playerName, required, counted, cutCorrectly, true);

        public void DealCards(bool recursive) => panel.DealCards(true);
    }

    private void Changed() => DisplayChanged?.Invoke(this);

    /// <summary>Opens the panel (every client).</summary>
    public void Open()
    {
        Panel.SetActive(true);
        InitValues();
        if (DrivesCut) StartRoutine(StartCountdown(Localize("GameplayMenu.Key26"), 0));
    }

    public void Close()
    {
        StopAllRoutines();
        Panel.SetActive(false);
        Match.Sounds.Stop(MatchSoundNames.CuttingDeck);
        Changed();
    }

    public void InitValues()
    {
        var m = Match;
        taskNo = 0;
        resultOpen = bonusPending = false;
        // The countdown only presses the button for a cutter who does not: pressing it first starts at once.
        startBtnInteractable = true;
        slider = 0;
        isCardDealingStarted = false;
        numberOfPlayer = m.InGamePlayers.Count(p => !p.isPlayerLeft);
        totalCards = m.Rules.GetCardsCount(numberOfPlayer);
        var cutSeat = m.InGamePlayers[m.GetNextPlayer(0)];
        cutter = m.InGamePlayers[Math.Clamp(m.matchData.cuttingPlayerIndex, 0, m.InGamePlayers.Count - 1)];
        LogManager.Log($"Cutting Player: {cutSeat.playerName}", !isLogsActive);
        LogManager.Log("My Player: " + m.MyPlayer.playerName, !isLogsActive);
        isMyTurn = ReferenceEquals(cutSeat, m.MyPlayer) || m.matchData.IsTutorialMode;
        isBotTurn = !m.matchData.IsTutorialMode && cutter.isBot;
        UpdatePlayersInfo();
        requiredCardShown = false;
        allCardsShown = true;
        foreach (var c in cards) c.SetActive(false);
        startBtnShown = isMyTurn;
        cardNoTxt = "0";
        Changed();
    }

    public void UpdatePlayersInfo()
    {
        var m = Match;
        var cut = m.GetNextPlayerNew(0, -1);
        var deal = m.GetNextPlayerNew(1, cut);
        var first = m.GetNextPlayerNew(2, deal);
        cuttingPlayerTxt = Line(m.InGamePlayers[cut], "GameplayMenu.Key63", "TableHelp.Key5");
        dealingPlayerTxt = Line(m.InGamePlayers[deal], "GameplayMenu.Key64", "TableHelp.Key6");
        startingPlayerTxt = Line(m.InGamePlayers[first], "GameplayMenu.Key65", "TableHelp.Key7");
        Changed();

        // The local player is addressed as "You", with the verb that goes with it.
        string Line(PlayerController p, string key, string ownKey) => ReferenceEquals(p, m.MyPlayer)
            ? "<color=#FFA500>" + Localize("GameplayMenu.Key1") + "</color> " + Localize(ownKey)
            : "<color=#FFA500>" + RummyNine.Engine.UI.RichText.Escape(p.playerName) + "</color> " + Localize(key);
    }

    /// <summary>Counts 3, 2, 1 on the button, then presses it; a computer cutter may press earlier.</summary>
    public IEnumerator StartCountdown(string text, float staringDelay)
    {
        if (staringDelay > 0) yield return new WaitForSeconds(staringDelay);
        var bot = IsBotTurn;
        if (bot) number = DrawBotCount();
        for (var i = 3; i >= 1; i--)
        {
            startBtnTxt = $"{text} ({i})";
            Changed();
            yield return oneSecond;
            if (bot && i == number)
            {
                OnClickStartButton(false);
                yield break;
            }
        }
        OnClickStartButton(false);
    }

    // A signed-in player's practice match takes the count from the server's seed, which the server checks.
    private int DrawBotCount() => Match.SeededCutCount() ?? Scene.Random.Range(0, Math.Max(1, (int)(0.4f * totalCards)));

    /// <summary>
    /// The cutter's own press of the button: it acts on the step the panel showed when the press began, so a press
    /// made on "Start" that ends after the countdown started the cut does not also stop it.
    /// </summary>
    public void PressStartButton(int stepWhenPressed)
    {
        if (stepWhenPressed != taskNo || !startBtnInteractable) return;
        OnClickStartButton(true);
    }

    public void OnClickStartButton(bool isButtonPressed)
    {
        LogManager.Log($"OnClickStartButton: {taskNo}", !isLogsActive);
        StopAllRoutines();
        cuttingRoutine = null;
        var old = taskNo;
        taskNo++;
        switch (old)
        {
            case 0: StartCuttingCards(); break;
            case 1: StopCuttingCards(); break;
            case 2: DealCards(false); break;
        }
    }

    public void StartCuttingCards()
    {
        LogManager.Log("StartCuttingCards", !isLogsActive);
        cardsCounting = 0;
        cardNoTxt = "0";
        startBtnInteractable = true;
        startBtnTxt = Localize("GameplayMenu.Key27");
        totalCards = Match.Rules.GetCardsCount(numberOfPlayer);
        CuttingAnimation(true, totalCards, taskNo, false);
    }

    public void CuttingAnimation(bool enable, int total, int step, bool recursive)
    {
        if (!recursive) View.Send(nameof(ICuttingPanelCalls.CuttingAnimation), NetworkTargets.Others, enable, total, step, true);
        taskNo = step;
        if (enable) Match.Sounds.Play(MatchSoundNames.CuttingDeck, true);
        else Match.Sounds.Stop(MatchSoundNames.CuttingDeck);
        StopRoutine(cuttingRoutine);
        cuttingRoutine = null;
        if (enable)
        {
            totalCards = total;
            cuttingRoutine = StartRoutine(CuttingAnimationRoutine(total));
        }
    }

    private IEnumerator CuttingAnimationRoutine(int total)
    {
        LogManager.Log("CuttingAnimationRoutine", !isLogsActive);
        var m = Match;
        var botOnMaster = IsBotTurn;
        if (botOnMaster) number = DrawBotCount();
        var perCard = new WaitForSeconds(cutter is { isBot: false } && !IsLeftPlayerTurn ? humanCutSeconds : cutFlightDuration);
        while (cardsCounting < total)
        {
            if (cards.Count > 0)
            {
                var image = cards[cardsCounting % cards.Count];
                image.SetActive(true);
            }
            if (cardsCounting == 0) requiredCardShown = true;
            if (cardsCounting == total - 1) allCardsShown = false;
            yield return perCard;
            if (m.MyPlayer.isMaster && ((botOnMaster && cardsCounting == number) || IsLeftPlayerTurn)) break;
            cardsCounting++;
            cardNoTxt = cardsCounting.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slider = total == 0 ? 0 : (float)cardsCounting / total;
            Changed();
        }
        cuttingRoutine = null;
        if (DrivesCut) OnClickStartButton(false);
    }

    public void StopCuttingCards()
    {
        LogManager.Log("StopCuttingCards", !isLogsActive);
        CuttingAnimation(false, 0, taskNo, false);
        var reqCards = Match.Rules.GetInHandCards(numberOfPlayer);
        var won = cardsCounting == reqCards;
        ShowCuttingResults(won ? Localize("GameplayMenu.Key66") : Localize("Conclusion.Key1"), Localize("GameplayMenu.Key7"),
            cutter?.playerName ?? "", reqCards, cardsCounting, won, false);
    }

    public void ShowCuttingResults(string neutral, string title, string playername, int reqCards, int counted, bool won, bool recursive)
    {
        if (!recursive) View.Send(nameof(ICuttingPanelCalls.ShowCuttingResults), NetworkTargets.Others, neutral, title, playername, reqCards, counted, won, true);
        var m = Match;
        var message = ResultMessage(playername, ReferenceEquals(cutter, m.MyPlayer), reqCards, counted, won, m.matchData.correctCutScore);
        Action<int> response = _ =>
        {
            resultOpen = false;
            m.Popups.Hide();
        };
        bonusPending = isMyTurn && won;
        if (bonusPending) response = OnWonResponse;
        resultOpen = true;
        resultResponse = response;
        m.Popups.ShowInformation(title, message, neutral, response);
        var botDrives = !isMyTurn && m.MyPlayer.isMaster && (isBotTurn || IsLeftPlayerTurn);
        if (botDrives)
        {
            if (won) OnWonResponse(0);
            else
            {
                resultOpen = false;
                m.Popups.Hide();
            }
        }
        if ((isMyTurn || botDrives) && IsOpen)
            StartRoutine(StartCountdown(Localize("GameplayMenu.Key31"), cutResultDelay));
    }

    /// <summary>The correct-cut bonus for the cutter; the popup closes.</summary>
    public void OnWonResponse(int response)
    {
        resultOpen = false;
        GiveBonus();
        Match.Popups.Hide();
    }

    private void GiveBonus()
    {
        var m = Match;
        bonusPending = false;
        var seat = cutter ?? m.CurrentPlayer;
        seat.AdjustAccumulatedScore(-m.matchData.correctCutScore, GameConstants.AdjustScoreReason.CutCorrectly);
    }

    public void DealCards(bool recursive)
    {
        LogManager.Log($"DealCards: {recursive}", !isLogsActive);
        if (isCardDealingStarted) return;
        isCardDealingStarted = true;
        LogManager.Log($"isCardDealingStarted: {isCardDealingStarted}", !isLogsActive);
        if (!recursive) View.Send(nameof(ICuttingPanelCalls.DealCards), NetworkTargets.Others, true);
        var drives = DrivesCut;
        CloseResult();
        Close();
        if (!drives) return;
        var m = Match;
        if (m.matchData.IsTutorialMode) m.Hooks.Tutorial?.PerformTask();
        else m.MasterStartDealing(m.InGamePlayers[m.GetNextPlayer(1)].ID, false);
    }

    /// <summary>
    /// The result popup closes when the deal starts, so it never covers the hand and the first turn's
    /// clock; a correct cut not yet claimed is claimed then, so the cutter keeps the bonus.
    /// </summary>
    private void CloseResult()
    {
        if (!resultOpen) return;
        resultOpen = false;
        // Another popup (the leave question) may have taken the result's place: that one stays.
        var stillShown = resultResponse is not null && Match.Popups.IsOpenWith(resultResponse);
        if (bonusPending) GiveBonus();
        if (stillShown) Match.Popups.Hide();
    }

    /// <summary>The result in plain words: how many cards the deal needs, where the cut stopped, and the bonus.</summary>
    public static string ResultMessage(string playerName, bool isLocalPlayer, int reqCards, int counted, bool won, int bonus)
    {
        var key = (won, isLocalPlayer) switch
        {
            (true, false) => "TableHelp.Key1",
            (true, true) => "TableHelp.Key2",
            (false, false) => "TableHelp.Key3",
            _ => "TableHelp.Key4",
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Localize(key), RummyNine.Engine.UI.RichText.Escape(playerName), reqCards, counted, bonus);
    }

    private static string Localize(string key) => LocalizationManager.Localize(key);
}
