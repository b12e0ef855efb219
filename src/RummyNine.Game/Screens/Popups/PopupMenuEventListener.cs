/*
 * Drives the shared popup's texts, buttons, background and pop-in animation. Settings has to come
 * before Show, because Show sets the texts, the visible buttons and the callback but leaves the
 * captions and background as they were last applied. A pressed button reaches the stored callback
 * through OnClickButton, and that callback must hide the popup itself by calling Show with false.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Screens.Popups;

/// <summary>
/// The one popup of the game: a title, a message and the buttons of its type. Showing it again
/// replaces texts, buttons and callback; the earlier callback is never called.
/// </summary>
public sealed class PopupMenuEventListener : Behaviour
{
    /// <summary>
    /// Fixed matches neither button test in Show, so such a popup has no button and stays until
    /// code hides it.
    /// </summary>
    public enum Type { Question = 0, Information = 1, Fixed = 2 }

    public Text header = null!;
    public Text body = null!;
    public Text neutralBtn = null!, positiveBtn = null!, negativeBtn = null!;
    public Image BG = null!;
    public GameObject panel = null!;
    public Action<int>? callback;
    public bool isLogsActive = true;
    public readonly PopupSettings defaultSettings = new();
    private PopupSettings current = PopupSettings.defaultValues;
    private Tween? scaleTween;

    public bool IsOpen { get; private set; }

    /// <summary>The type shown last (tests and the keyboard read it).</summary>
    public Type ShownType { get; private set; } = Type.Information;

    /// <summary>
    /// Null selects this popup's own defaultSettings, not the static defaultValues, and so clears
    /// captions left by an earlier caller.
    /// </summary>
    public void Settings(PopupSettings? settings = null)
    {
        current = settings ?? defaultSettings;
        neutralBtn.Content = current.Neutral;
        positiveBtn.Content = current.Positive;
        negativeBtn.Content = current.Negative;
        BG.Enabled = current.activateBG;
        BG.Color = new Color(0, 0, 0).WithAlpha(current.bGAlpha);
    }

    public void Show(bool show, string title, string message, Type type, Action<int>? callback)
    {
        LogManager.Log("Popup: " + (show ? "True" : "False"), !isLogsActive);
        IsOpen = show;
        if (show)
        {
            header.Content = title;
            body.Content = message;
            ShownType = type;
            Slot(neutralBtn).SetActive(type == Type.Information);
            Slot(positiveBtn).SetActive(type == Type.Question);
            Slot(negativeBtn).SetActive(type == Type.Question);
        }
        // Replaced on hiding too, so a hide with null leaves OnClickButton nothing to call.
        this.callback = callback;
        // A tween left from an earlier Show would otherwise go on changing the panel's scale.
        scaleTween?.Kill();
        if (show)
        {
            GameObject.SetActive(true);
            GameObject.SetAsLastSibling();
            if (current.animate)
            {
                panel.Rect.LocalScale = new Vector2(0.6f);
                scaleTween = panel.Rect.TweenScale(Vector2.One, 0.22f).SetEase(Ease.OutBack).SetUnscaled();
            }
            else panel.Rect.LocalScale = Vector2.One;
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>A button reports its response constant.</summary>
    public void OnClickButton(int val) => callback?.Invoke(val);

    /// <summary>
    /// The caption is a child of its button, so the parent is switched to hide the whole button and
    /// not just its text.
    /// </summary>
    private static GameObject Slot(Text caption) => caption.GameObject.Parent!;
}
