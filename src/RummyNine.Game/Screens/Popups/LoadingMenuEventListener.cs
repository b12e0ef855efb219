using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Screens.Popups;

/// <summary>The loading overlay shown while a service call is on its way.</summary>
public sealed class LoadingMenuEventListener : Behaviour
{
    public Text title = null!;
    public GameObject menu = null!;
    public bool isLogsActive = true;

    public bool IsOpen { get; private set; }

    public void Show(bool show, string text)
    {
        LogManager.Log("Loading: " + (show ? "True" : "False"), !isLogsActive);
        IsOpen = show;
        title.Content = text;
        GameObject.SetActive(show);
        if (show) GameObject.SetAsLastSibling();
    }
}
