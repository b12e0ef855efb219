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
        var opening = show && !GameObject.ActiveSelf;
        GameObject.SetActive(show);
        if (!show) return;
        GameObject.SetAsLastSibling();
        if (!opening || menu is null) return;
        // The box pops in as the popup does; in real time, so a fast-forwarded table does not hurry it.
        menu.Rect.KillTweens();
        menu.Rect.LocalScale = new System.Numerics.Vector2(0.8f);
        menu.Rect.TweenScale(System.Numerics.Vector2.One, 0.18f).SetEase(Ease.OutBack).SetUnscaled();
    }
}
