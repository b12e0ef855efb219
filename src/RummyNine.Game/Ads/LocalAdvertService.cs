/*
 * Plays the part of an advertisement service with timers and one on-screen card. Load reports
 * success after a wait, while Show opens the card and starts a countdown. The countdown's end and
 * the close button both lead to Finish, which hides the card and tells the listener how the show
 * ended. Only one show can be open at a time, and a non-null showing field marks it. Build must
 * create the card before Show is called.
 */
using System.Collections;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Ads;

/// <summary>
/// The desktop's advertisement service: no adverts are fetched. A unit is "loaded" after a short wait, and showing
/// it opens a card marked as a stand-in that counts down and closes by itself (completed) or is closed early (skipped).
/// </summary>
public sealed class LocalAdvertService : Behaviour, IAdvertService
{
    public float loadSeconds = 0.5f;
    public float rewardedSeconds = 5f, interstitialSeconds = 3f;

    public GameObject card = null!;
    public Text title = null!, countdown = null!;

    private IAdvertUnitListener? showing;
    private string showingUnit = "";
    private Routine? countdownRoutine;

    public bool IsShowing => showing is not null;

    public void Initialize(string gameId, bool testMode, Action<bool> done) => done(true);

    public void Load(string unitId, IAdvertUnitListener listener) => StartRoutine(LoadAfterWait(unitId, listener));

    private IEnumerator LoadAfterWait(string unitId, IAdvertUnitListener listener)
    {
        yield return new WaitForSecondsRealtime(loadSeconds);
        listener.OnAdLoaded(unitId);
    }

    public void Show(string unitId, IAdvertUnitListener listener)
    {
        if (showing is not null)
        {
            // Only the new caller hears of this, and the open show goes on. An AdUnit answers by
            // dropping its callback and loading again.
            listener.OnShowFailure(unitId, "ALREADY_SHOWING", "Another advert is on screen.");
            return;
        }
        showing = listener;
        showingUnit = unitId;
        // The unit id's prefix alone picks title and duration: "Rewarded_Android" runs for
        // rewardedSeconds, any other id for interstitialSeconds.
        var rewarded = unitId.StartsWith("Rewarded", StringComparison.Ordinal);
        title.Content = L(rewarded ? "Shop.Key13" : "Shop.Key14");
        card.SetActive(true);
        card.SetAsLastSibling();
        listener.OnShowStart(unitId);
        countdownRoutine = StartRoutine(Countdown(rewarded ? rewardedSeconds : interstitialSeconds));
    }

    private IEnumerator Countdown(float seconds)
    {
        var left = seconds;
        while (left > 0)
        {
            // Rounding up keeps 0 off the card: with 4.2 seconds left it reads 5, with 0.3 left it
            // reads 1.
            countdown.Content = string.Format(CultureInfo.InvariantCulture, L("Shop.Key16"), (int)MathF.Ceiling(left));
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        Finish(ShowCompletionState.Completed);
    }

    /// <summary>The card's close button: the advert ends before its time.</summary>
    public void OnClickClose() => Finish(ShowCompletionState.Skipped);

    private void Finish(ShowCompletionState state)
    {
        // With no show open there is nothing to end, so each show is reported complete only once.
        if (showing is not { } listener) return;
        // After an early close, a countdown left running would later complete whichever show was
        // open by then.
        if (countdownRoutine is { IsDone: false }) StopRoutine(countdownRoutine);
        // Cleared before the listener is told, since its callback may ask for another show, which
        // would otherwise be refused.
        showing = null;
        card.SetActive(false);
        listener.OnShowComplete(showingUnit, state);
    }

    public static LocalAdvertService Build(GameObject managers, GameObject canvas)
    {
        var service = managers.AddComponent<LocalAdvertService>();
        var root = Ui.Stretch(canvas, "AdvertCard");
        Ui.Image(root, null, new Color(0, 0, 0, 200), raycast: true);
        var panel = Panel(root, "Panel", new RectF(390, 170, 500, 380));
        Label(panel, "StandIn", new RectF(20, 20, 460, 34), L("Shop.Key15"), 22, new Color(255, 120, 90), TextAlignment.Center, true);
        service.title = Label(panel, "Title", new RectF(20, 70, 460, 50), "", 32, Accent, TextAlignment.Center, true);
        var note = Label(panel, "Note", new RectF(30, 130, 440, 90), L("Shop.Key17"), 20, Muted, TextAlignment.Center);
        note.Wrap = true;
        service.countdown = Label(panel, "Countdown", new RectF(20, 230, 460, 50), "", 34, Color.White, TextAlignment.Center, true);
        Button(panel, "CloseButton", new RectF(160, 296, 180, 62), Face.Grey, L("Shop.Key18"), service.OnClickClose, 22);
        service.card = root;
        // The card stays hidden until Show activates it.
        root.SetActive(false);
        return service;
    }
}
