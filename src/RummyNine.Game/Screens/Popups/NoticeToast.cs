using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Screens.Popups;

/// <summary>
/// A notice that needs no answer: a title and a line shown for a few seconds and then gone by itself. It lets every
/// click through and holds nothing up, so a refusal or a confirmation at the table costs the turn clock no time.
/// A new notice replaces the one showing.
/// </summary>
public sealed class NoticeToast : Behaviour
{
    public Text header = null!;
    public Text body = null!;
    public GameObject panel = null!;

    /// <summary>Seconds a notice shows at the least; longer texts stay a little longer (real time).</summary>
    public float minimumSeconds = 2.5f;
    public float secondsPerCharacter = 0.035f;

    private double until;

    public bool IsShown => GameObject.ActiveSelf;

    /// <param name="plain">The message came from outside the game (a push message): drawn as written, no tags read.</param>
    public void Show(string title, string message, bool plain = false)
    {
        header.Content = title;
        body.RichText = !plain;
        body.Content = message;
        until = Time.UnscaledTime + minimumSeconds + secondsPerCharacter * (title.Length + message.Length);
        GameObject.SetActive(true);
        GameObject.SetAsLastSibling();
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (Time.UnscaledTime >= until) Hide();
    }
}
