using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Screens.HonorCards;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.SetupPanels;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.Practice;

/// <summary>
/// The table settings of a practice match against computer players: opponents, jokers, the turn time and the card
/// values. The entry fee is taken when the player presses play and given back when the match-type choice is closed.
/// </summary>
public sealed class PracticeMatchMenuEventListener : Behaviour
{
    public Dropdown maxPlayers = null!;
    public Toggle useJokerInSet = null!, useJokerInSequence = null!;
    public Text coinsTxt = null!, entryFeeTxt = null!;
    public Slider turnTimeSlider = null!;
    public Text turnTimeTxt = null!;
    public Text valuesTxt = null!;
    public CardsValuesMenuEventListener changeValuesPanel = null!;
    public GameTypeMenuEventListener gameTypeMenu = null!;

    /// <summary>
    /// A slider step, not seconds: step 4 gives 10 + 10 * 4 = 50 seconds.
    /// </summary>
    public int defaultTimerValue = 4;
    public int multiplier = 10;
    public int startingTurnTime = 10;

    private static CardsManager Cards => CardsManager.Instance;
    private static MatchData Data => MatchManager.Instance.matchData;

    /// <summary>The turn time the slider gives, in seconds.</summary>
    public int TurnTime => startingTurnTime + multiplier * (int)turnTimeSlider.Value;

    /// <summary>
    /// Needs the controls and changeValuesPanel to be assigned already. The panel's changed
    /// callback keeps the values line in step with edits.
    /// </summary>
    protected override void Awake()
    {
        useJokerInSet.OnValueChanged.AddListener(OnToggleUseJokerInSet);
        useJokerInSequence.OnValueChanged.AddListener(OnToggleUseJokerInSequence);
        turnTimeSlider.OnValueChanged.AddListener(_ => ShowTurnTime());
        changeValuesPanel.changed = ShowValues;
    }

    protected override void Start()
    {
        turnTimeSlider.Value = defaultTimerValue;
        // Called directly so that the label is filled even if setting the slider raises no change
        // event.
        ShowTurnTime();
    }

    /// <summary>
    /// Copies the stored joker rules into the switches without notifying, so that showing the
    /// screen does not write them back.
    /// </summary>
    protected override void OnEnable()
    {
        useJokerInSet.SetIsOnWithoutNotify(Cards.useJokerInSet);
        useJokerInSequence.SetIsOnWithoutNotify(Cards.useJokerInSequence);
        ShowCoins();
        ShowValues();
    }

    private void ShowCoins()
    {
        coinsTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key44"), LocalizationManager.Number(EconomyManager.Instance.coins.Count));
        entryFeeTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key32"), LocalizationManager.Number(EconomyManager.Instance.PracticeOffline.EntryFee));
    }

    private void ShowTurnTime() => turnTimeTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key45"), TurnTime);

    private void ShowValues()
    {
        var h = Cards.honorCards;
        valuesTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key46"), h.GetCardValue(0), h.GetCardValue(1), h.GetCardValue(2), h.GetCardValue(3), h.GetCardValue(4));
    }

    public void OnToggleUseJokerInSet(bool val) => Cards.useJokerInSet = val;

    public void OnToggleUseJokerInSequence(bool val) => Cards.useJokerInSequence = val;

    public void OnClickChangeValuesButton() => changeValuesPanel.Open();

    /// <summary>
    /// The order matters: the mode is set before the fee is read, and the fee is taken before the
    /// other settings are written. When the coins do not suffice, the method stops there and the
    /// match-type panel stays closed.
    /// </summary>
    public void OnClickPracticeButton()
    {
        var economy = EconomyManager.Instance;
        // The mode is practice whatever the last match was, so the fee, its refund and the prize agree.
        Data.gameMode = MatchData.GameMode.PracticeOffile;
        if (!economy.ConsumeCoins(Data.EntryFee))
        {
            NotEnoughCoins.Ask();
            return;
        }
        ShowCoins();
        // The local player counts too, so three opponents make a table of four. An invalid choice
        // falls back to one opponent, a table of two.
        Data.numberOfPlayer = OpponentsChosen() + 1;
        MatchManager.Instance.MyPlayer.isMaster = true;
        Data.useJokerInSet = Cards.useJokerInSet;
        Data.useJokerInSequence = Cards.useJokerInSequence;
        Data.turnTime = TurnTime;
        Data.honorCards.Copy(Cards.honorCards);
        gameTypeMenu.Open(OnGameTypeSet);
    }

    /// <summary>The number of computer players chosen in the list.</summary>
    public int OpponentsChosen() =>
        maxPlayers.Value >= 0 && maxPlayers.Value < maxPlayers.Options.Count
        && int.TryParse(maxPlayers.Options[maxPlayers.Value].Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1;

    public void OnGameTypeSet()
    {
        if (EconomyManager.Instance.ServerOwnsBalance && !EconomyManager.Instance.isEveryThingFree)
        {
            // A signed-in account's fee is the server's to take, when the match really starts; it gives the ticket of
            // the match, under which its rejoins and its prize are paid. Refused (the balance moved meanwhile): no match.
            Loading.Show(true, L("GameplayMenu.Key24") + "...");
            AccountServiceManager.Instance.StartPractice(PracticeTableRequest.Of(MatchManager.Instance.matchData), error =>
            {
                Loading.Show(false, "");
                ShowCoins();
                if (error is not null)
                {
                    // Only a refusal for the coins asks about the shop; any other failure (no connection) says what it was.
                    if (error == RummyNine.Protocol.Account.Coins.CoinMessages.NotEnoughCoins) NotEnoughCoins.Ask();
                    else
                    {
                        var popup = PopupsManager.Instance.Popup;
                        popup.Settings();
                        popup.Show(true, L("StartMenu.Key22") + "!", error, PopupMenuEventListener.Type.Information, _ => popup.Show(false, "", "", PopupMenuEventListener.Type.Information, null));
                    }
                    return;
                }
                Play();
            });
            return;
        }
        Play();

        static void Play()
        {
            MenuManager.Instance.ChangeState(States.Gameplay);
            MenuManager.Instance.Hooks.PlayerPlayingLocally?.Invoke(MatchManager.Instance.matchData.IsTournament);
        }
    }

    /// <summary>
    /// Closes one layer at a time: first the card values, then the match type, and only with both
    /// closed does it leave the screen. Coins are redrawn after the match type closes, since that
    /// returns the fee.
    /// </summary>
    public void OnClickBackButton()
    {
        if (changeValuesPanel.IsOpen) changeValuesPanel.OnClickCancelButton();
        else if (gameTypeMenu.IsOpen)
        {
            gameTypeMenu.OnClickCloseButton(true);
            ShowCoins();
        }
        else MenuManager.Instance.ChangeState(States.GameMode);
    }

    /// <summary>
    /// Redraws the coins each frame while the match-type panel is open and otherwise on every
    /// fifteenth frame, about four times a second at 60 frames per second.
    /// </summary>
    protected override void Update()
    {
        // A refund from the match-type panel's cross shows at once.
        if (gameTypeMenu.IsOpen || Time.FrameCount % 15 == 0) ShowCoins();
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
}
