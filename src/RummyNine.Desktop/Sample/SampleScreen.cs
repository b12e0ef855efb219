/*
 * Builds a demo scene in code and hands it to the caller ready to run. Create makes the scene
 * current, lays a felt background, then fills the canvas either through StressScreen or through
 * the private Build, and ticks once before returning. Build wires the widgets together with
 * closures: the button's handler shares a click counter and the card list with the code that made
 * them, while the slider and input field each rewrite a text beside them. After that the scene
 * drives itself, through those handlers, the drag and click methods of SampleCard, and TimerRing's
 * update.
 */
using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;

namespace RummyNine.Desktop.Sample;

/// <summary>
/// The screen the window shows until the game's screens exist: cards to drag onto a pile, a button, a toggle, a slider,
/// a drop-down, an input field and a turn-timer ring, all made with the engine's widgets and pictures drawn by code.
/// </summary>
public static class SampleScreen
{
    /// <summary>
    /// Red only chooses the ink colour. The array's length sets how many cards are dealt, and its
    /// order sets their places in the row.
    /// </summary>
    private static readonly (string Rank, string Suit, bool Red)[] Cards =
        [("A", "\u2660", false), ("7", "\u2665", true), ("Q", "\u2666", true), ("10", "\u2663", false), ("K", "\u2665", true)];

    /// <summary>
    /// Returns a plain string, so a caption set during Build keeps the language of that moment;
    /// only texts rewritten by a handler are looked up again.
    /// </summary>
    private static string L(string key) => LocalizationManager.Localize(key);

    /// <summary>The sample scene; with <paramref name="stressWidgets"/> above 0, a screen full of that many widgets instead.</summary>
    public static Scene Create(SceneServices services, int stressWidgets = 0)
    {
        var scene = new Scene(services, seed: 1);
        scene.MakeCurrent();
        var canvas = new GameObject("Canvas", scene.Root);
        canvas.Rect.Stretch();
        var felt = UiFactory.CreateImage(canvas, "Felt", Color.White, CardArt.Felt());
        felt.Rect.Stretch();
        // The felt covers the whole canvas, so it is kept out of pointer hits and does not become
        // the object under the pointer.
        felt.RaycastTarget = false;
        if (stressWidgets > 0) StressScreen.Build(canvas, stressWidgets);
        else Build(canvas);
        // A zero-length tick puts the scene through one update before the caller gets it, without
        // moving time forward.
        scene.Tick(0f);
        return scene;
    }

    private static T Place<T>(T c, float x, float y, float w, float h) where T : Behaviour
    {
        // Anchor and pivot are both zero, so x and y give the widget's corner within its parent,
        // not its centre. Returning c lets creation and placement share one expression.
        c.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return c;
    }

    private static void Build(GameObject canvas)
    {
        var title = Place(UiFactory.CreateText(canvas, "Title", L("Sample.Key1"), 40, Color.White, TextAlignment.Left), 48, 28, 600, 50);
        title.Bold = true;
        Place(UiFactory.CreateText(canvas, "Hint", L("Sample.Key2"), 22, new Color(220, 235, 220), TextAlignment.Left), 50, 80, 600, 30);

        // The pile and the cards.
        var pile = UiFactory.CreateImage(canvas, "Pile", Color.White, CardArt.PileOutline());
        // Centre pivot, the same as the cards use: a dropped card tweens to the pile's
        // WorldPosition, and equal pivots make it land centred in the outline.
        pile.Rect.Place(Vector2.Zero, new Vector2(300, 290), new Vector2(CardArt.CardWidth + 16, CardArt.CardHeight + 16), new Vector2(0.5f));
        var hand = new GameObject("Hand", canvas);
        hand.Rect.Stretch();
        var face = CardArt.Face();
        var cards = new List<SampleCard>();
        for (var i = 0; i < Cards.Length; i++)
        {
            var (rank, suit, red) = Cards[i];
            var ink = red ? new Color(200, 30, 40) : new Color(25, 25, 30);
            var image = UiFactory.CreateImage(hand, $"Card{i}", Color.White, face);
            // Centres run 110, 245, 380, 515, 650, leaving 15 between cards 120 wide. A sixth
            // would reach x = 845 and overlap the lower edge of the controls panel, which starts
            // at 820.
            var home = new Vector2(110 + i * 135, 560);
            image.Rect.Place(Vector2.Zero, home, new Vector2(CardArt.CardWidth, CardArt.CardHeight), new Vector2(0.5f));
            var corner = Place(UiFactory.CreateText(image.GameObject, "Rank", $"{rank}\n{suit}", 24, ink, TextAlignment.Top), 6, 6, 34, 60);
            corner.Bold = true;
            corner.LineSpacing = 1.0f;
            Place(UiFactory.CreateText(image.GameObject, "Suit", suit, 64, ink), 20, 50, 80, 90);
            var card = image.GameObject.AddComponent<SampleCard>();
            // Must equal the position placed above, since ReturnHome tweens the anchored position
            // to this value.
            card.Home = home;
            card.Pile = pile.GameObject;
            cards.Add(card);
        }

        // The controls, on a rounded panel.
        var panel = Place(UiFactory.CreateImage(canvas, "Controls", new Color(250, 250, 246, 235), CardArt.Panel()), 820, 40, 420, 460);
        var p = panel.GameObject;
        var clicks = 0;
        var deal = Place(UiFactory.CreateButton(p, "Deal", L("Sample.Key3"), sprite: CardArt.Panel()), 24, 24, 200, 52);
        deal.TooltipText = L("Sample.Key10");
        var clickText = Place(UiFactory.CreateText(p, "Clicks", Format("Sample.Key11", 0), 20, UiFactory.DarkText, TextAlignment.Left), 240, 24, 160, 52);
        deal.OnClick.AddListener(() =>
        {
            clicks++;
            clickText.Content = Format("Sample.Key11", clicks);
            // Staggers the return by 0.05 s a card, so the fifth starts 0.2 s after the first.
            for (var i = 0; i < cards.Count; i++) cards[i].ReturnHome(i * 0.05f);
        });

        var sound = Place(UiFactory.CreateToggle(p, "Sound", L("Sample.Key4"), isOn: true), 24, 96, 300, 40);
        sound.OnValueChanged.AddListener(on => p.Scene.Services.Audio.MusicVolume = on ? 1f : 0f);

        Place(UiFactory.CreateText(p, "TurnTimeLabel", L("Sample.Key5"), 20, UiFactory.DarkText, TextAlignment.Left), 24, 150, 160, 30);
        var seconds = Place(UiFactory.CreateText(p, "TurnTimeValue", Format("Sample.Key13", 50), 20, UiFactory.DarkText, TextAlignment.Right), 250, 150, 146, 30);
        var slider = Place(UiFactory.CreateSlider(p, "TurnTime", 0, 4, 4, wholeNumbers: true), 34, 192, 352, 12);
        // Slider steps 0 to 4 become 10 to 50 seconds. The label's starting 50 is written by hand
        // to match the starting value 4, so change them together.
        slider.OnValueChanged.AddListener(v => seconds.Content = Format("Sample.Key13", 10 + 10 * (int)v));

        var speed = Place(UiFactory.CreateDropdown(p, "Speed", [L("Sample.Key6"), L("Sample.Key7"), L("Sample.Key8")]), 24, 232, 372, 48);
        speed.SetValueWithoutNotify(1);

        var name = Place(UiFactory.CreateInputField(p, "Name", L("Sample.Key9")), 24, 304, 372, 48);
        name.CharacterLimit = 16;
        var greeting = Place(UiFactory.CreateText(p, "Greeting", "", 22, UiFactory.DarkText, TextAlignment.Left), 24, 366, 372, 40);
        greeting.Overflow = TextOverflow.Ellipsis;
        // Escape runs before the markup is wrapped around the name, so only the typed part is
        // altered and the field keeps its own text. An empty name clears the greeting.
        name.OnValueChanged.AddListener(v => greeting.Content = v.Length == 0 ? "" : Format("Sample.Key12", $"<b><color=#2E6EBE>{Escape(v)}</color></b>"));

        // A turn timer that runs down and starts again.
        var ringBack = Place(UiFactory.CreateImage(canvas, "TimerBack", new Color(0, 0, 0, 90), CardArt.Ring()), 660, 30, 96, 96);
        ringBack.RaycastTarget = false;
        // Same rectangle as the dark ring, which shows through wherever this one has drained.
        var ring = Place(UiFactory.CreateImage(canvas, "Timer", new Color(250, 210, 40), CardArt.Ring()), 660, 30, 96, 96);
        ring.Type = ImageType.Filled;
        ring.RaycastTarget = false;
        ring.GameObject.AddComponent<TimerRing>();

        // Escape is the back key: on this screen it closes the window.
        EventSystem.For(canvas.Scene).KeyPressed += k =>
        {
            if (k.Key == Key.Escape) canvas.Scene.Services.App.Quit();
        };
    }

    /// <summary>
    /// The localized text is a composite format string: a placeholder other than index 0 would
    /// throw a FormatException.
    /// </summary>
    private static string Format(string key, object value) => string.Format(CultureInfo.InvariantCulture, L(key), value);

    // Typed text must not open tags of its own inside the greeting.
    private static string Escape(string typed) => typed.Replace("<", "<\u200B");

    private sealed class TimerRing : Behaviour
    {
        protected override void Update()
        {
            var image = GetComponent<Image>()!;
            // Time wraps every 10 seconds: at 7.5 s the fill is 0.25, below 0.3 and so red; at 13
            // s it is 0.7 and yellow again.
            var t = (float)(Time.Time % 10.0);
            image.FillAmount = 1f - t / 10f;
            image.Color = image.FillAmount < 0.3f ? new Color(230, 60, 50) : new Color(250, 210, 40);
        }
    }
}
