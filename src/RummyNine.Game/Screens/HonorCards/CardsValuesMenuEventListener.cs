using System.Globalization;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.SetupPanels;

namespace RummyNine.Game.Screens.HonorCards;

/// <summary>
/// The card-values panel of the set-up screens: what a Joker, Jack, Queen, King and Ace cost when left in a hand, in
/// the player's own table. Saved as default, a signed-in player's values go to the account service too.
/// </summary>
public sealed class CardsValuesMenuEventListener : SetupPanel
{
    /// <summary>One drop-down per label of the table, in label order (Joker, Jack, Queen, King, Ace).</summary>
    public List<Dropdown> cardValues = new();

    /// <summary>Per drop-down the lowest value offered and the first value not offered.</summary>
    public (int Low, int High)[] valueLimits = { (15, 51), (10, 21), (10, 21), (10, 21), (10, 21) };

    public Toggle saveAsDefault = null!;
    public bool isLogsActive = true;

    /// <summary>Called after the values are set (the screen shows them).</summary>
    public Action? changed;

    private bool optionsBuilt;

    private static RummyNine.Rules.Cards.HonorCards Table => CardsManager.Instance.honorCards;

    public void Open()
    {
        if (!optionsBuilt)
        {
            for (var i = 0; i < cardValues.Count; i++)
            {
                var (low, high) = valueLimits[i];
                cardValues[i].ClearOptions();
                cardValues[i].AddOptions(Enumerable.Range(low, Math.Max(0, high - low)).Select(v => v.ToString(CultureInfo.InvariantCulture)));
            }
            optionsBuilt = true;
        }
        for (var i = 0; i < cardValues.Count; i++)
        {
            var offset = i == 0 ? 15 : 10;
            var index = Math.Clamp(Table.GetCardValue(i) - offset, 0, Math.Max(0, cardValues[i].Options.Count - 1));
            cardValues[i].SetValueWithoutNotify(index);
        }
        OpenPanel();
    }

    public void OnClickSaveButton()
    {
        for (var i = 0; i < cardValues.Count; i++)
        {
            var d = cardValues[i];
            if (d.Value < 0 || d.Value >= d.Options.Count) continue;
            if (int.TryParse(d.Options[d.Value].Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) Table.SetCardValue(i, v);
        }
        LogManager.Log("Card values: " + Table, !isLogsActive);
        changed?.Invoke();
        var account = AccountServiceManager.HasInstance ? AccountServiceManager.Instance : null;
        if (!saveAsDefault.IsOn || account is null || !account.playerData.KeepMeLoggedin)
        {
            OnClickCloseButton(false);
            return;
        }
        var loading = PopupsManager.Instance.Loading;
        loading.Show(true, LocalizationManager.Localize("Common.Key34") + "...");
        var answered = false;
        account.SaveData(error =>
        {
            // The save's follow-ups may answer again; the first answer decides.
            if (answered) return;
            answered = true;
            loading.Show(false, "");
            if (string.IsNullOrEmpty(error))
            {
                OnClickCloseButton(false);
                return;
            }
            var popup = PopupsManager.Instance.Popup;
            popup.Settings();
            popup.Show(true, LocalizationManager.Localize("StartMenu.Key22") + "!", error, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        });
    }

    public void OnClickCancelButton() => OnClickCloseButton(false);
}
