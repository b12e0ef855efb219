using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.SetupPanels;

/// <summary>The text-entry panel: a room name or a room password, checked for restricted characters and length.</summary>
public sealed class RoomInfoMenuEventListener : SetupPanel
{
    public enum Type { Password = 0, Name = 1 }

    public Type type;
    public InputField field = null!;
    public Text btnText = null!;

    /// <summary>A text must be longer than this.</summary>
    public int minLength = 3;

    /// <summary>The room name and password travel inside the service's room name joined by "_", so "_" is never allowed.</summary>
    public string[] restrictedCharacters = { "_" };

    public Action<string>? callback;

    public void Open(Action<string> callback, string btnStr)
    {
        this.callback = callback;
        btnText.Content = btnStr;
        field.SetTextWithoutNotify("");
        OpenPanel();
    }

    public void OnClickSaveButton()
    {
        var popup = PopupsManager.Instance.Popup;
        popup.Settings();
        var text = field.Content;
        foreach (var c in restrictedCharacters)
        {
            if (!text.Contains(c, StringComparison.Ordinal)) continue;
            popup.Show(true, L("TutorialMenu.Key68") + "!", L("Common.Key65") + " " + c + L("Common.Key66") + "...", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        if (text.Length <= minLength)
        {
            if (type == Type.Password)
                popup.Show(true, L("Common.Key36") + "!", L("StartMenu.Key12") + "...", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            else
                popup.Show(true, L("Common.Key70") + "!", L("Common.Key71") + "...", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        OnClickCloseButton(false);
        callback?.Invoke(text);
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
