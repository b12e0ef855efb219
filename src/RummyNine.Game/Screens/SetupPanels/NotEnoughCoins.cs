using RummyNine.Game.Localization;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.SetupPanels;

/// <summary>The question of the set-up screens when the coins do not cover the entry fee: nothing is charged; yes opens the shop.</summary>
public static class NotEnoughCoins
{
    public static void Ask()
    {
        var popup = PopupsManager.Instance.Popup;
        popup.Settings();
        popup.Show(true, L("Common.Key88") + "!", L("Common.Key89") + ". " + L("Common.Key90") + "?", PopupMenuEventListener.Type.Question, response =>
        {
            popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);
            if (response == PopupsManager.Responses.positive) MenuManager.Instance.ChangeState(MenuManager.States.Shop);
        });
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
