using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// The seat widget as the players see it: avatar in the turn-clock ring, name, the card-count fan
/// with its number (opponents), the score and the seconds left (the local player), a grey cover
/// for a seat that is out, the message bubble and the computer player's fast-forward button.
/// A tap on an opponent's seat opens its profile. It draws what its <see cref="display"/> says: the match's seat,
/// or a table model's seat (<see cref="Build"/>, shown only).
/// </summary>
public sealed class SeatView : Behaviour, IPointerClickHandler
{
    public const int FanCards = 5;

    /// <summary>The match's seat (null for a seat that only shows a model's).</summary>
    public PlayerController? seat;
    public ISeatDisplay display = null!;

    /// <summary>The seat widget's place in the layout (0: the local player).</summary>
    public int widgetIndex;
    /// <summary>The turn clock's ring moves a few pixels a second: ten redraws a second show it smoothly, and the
    /// window need not draw every frame for it.</summary>
    public const float ClockRedrawRate = 10f;

    public Image avatar = null!, timerFill = null!, inactiveOverlay = null!, panel = null!;
    public Text txt_PlayerName = null!, txt_cardsCount = null!, txt_Score = null!, txt_Timer = null!, messageTxt = null!;

    /// <summary>What the local seat's "31/69" means, under the avatar.</summary>
    public Text? scoreCaption;
    public GameObject message = null!, fan = null!;
    public Button skipButton = null!;
    public readonly List<Image> fanCards = new();

    /// <summary>What a tap on the seat does (the gameplay screen opens the profile of this widget).</summary>
    public Action<int>? OnClicked { get; set; }

    /// <summary>What the fast-forward button does (the gameplay screen's fast-forward).</summary>
    public Action<int>? OnFastForward { get; set; }

    private bool dirty = true;
    private bool local;

    public static SeatView Decorate(PlayerController seat, bool local)
    {
        var o = seat.GameObject;
        var view = o.AddComponent<SeatView>();
        view.seat = seat;
        view.display = seat;
        view.widgetIndex = seat.widgetIndex;
        view.local = local;
        view.Build(local, seat.cardsCountField);
        seat.DisplayChanged += _ => view.dirty = true;
        return view;
    }

    /// <summary>
    /// A seat widget at <paramref name="rect"/> that shows <paramref name="display"/>; call <see cref="MarkChanged"/>
    /// when it changes.
    /// </summary>
    public static SeatView Build(GameObject parent, string name, RectF rect, int widgetIndex, ISeatDisplay display)
    {
        var o = new GameObject(name, parent);
        o.Rect.Place(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), Vector2.Zero);
        var view = o.AddComponent<SeatView>();
        view.display = display;
        view.widgetIndex = widgetIndex;
        view.local = widgetIndex == 0;
        view.Build(view.local, null);
        return view;
    }

    public void MarkChanged() => dirty = true;

    private void Build(bool local, GameObject? cardsCountField)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = GameObject;
        var size = o.Rect.Size;
        panel = Ui.Image(o, s?.SeatPanel, sliced: true, raycast: true);
        if (local)
        {
            var ring = Ui.Node(o, "Ring", new RectF(8, 8, 104, 104));
            var ringBack = Ui.Image(ring, s?.Ring, new Color(0, 0, 0, 90));
            timerFill = Ui.Image(Ui.Node(ring, "Fill", new RectF(0, 0, 104, 104)), s?.Ring, new Color(90, 220, 110));
            timerFill.RedrawRate = ClockRedrawRate;
            avatar = Ui.Image(Ui.Node(ring, "Avatar", new RectF(10, 10, 84, 84)), s?.GetAvatar(0, false));
            txt_PlayerName = Ui.Label(o, "Name", new RectF(118, 8, size.X - 124, 30), "", 22, Ui.TextLight, TextAlignment.Left, true);
            txt_PlayerName.Overflow = TextOverflow.Ellipsis;
            txt_PlayerName.Wrap = false;
            txt_Score = Ui.Label(o, "Score", new RectF(118, 42, size.X - 124, 34), "", 26, Ui.TextGold, TextAlignment.Left, true);
            txt_Timer = Ui.Label(o, "Timer", new RectF(118, 80, size.X - 124, 30), "", 22, Ui.TextLight, TextAlignment.Left);
            txt_cardsCount = Ui.Label(o, "CardsCountText", new RectF(8, 116, size.X - 16, 28), "", 18, Ui.TextLight, TextAlignment.Left);
            scoreCaption = Ui.Label(o, "ScoreCaption", new RectF(10, 118, size.X - 20, 26), "", 15, new Color(200, 200, 190), TextAlignment.Left);
            fan = Ui.Node(o, "Fan", new RectF(0, 0, 1, 1));
            fan.SetActive(false);
        }
        else
        {
            var ring = Ui.Node(o, "Ring", new RectF((size.X - 84) / 2 - 14, 4, 84, 84));
            Ui.Image(ring, s?.Ring, new Color(0, 0, 0, 90));
            timerFill = Ui.Image(Ui.Node(ring, "Fill", new RectF(0, 0, 84, 84)), s?.Ring, new Color(90, 220, 110));
            timerFill.RedrawRate = ClockRedrawRate;
            avatar = Ui.Image(Ui.Node(ring, "Avatar", new RectF(8, 8, 68, 68)), s?.GetAvatar(0, true));
            txt_PlayerName = Ui.Label(o, "Name", new RectF(4, 90, size.X - 8, 28), "", 19, Ui.TextLight, TextAlignment.Center, true);
            txt_PlayerName.Overflow = TextOverflow.Ellipsis;
            txt_PlayerName.Wrap = false;
            // The fan sits on the seat's card-count point, where taken and discarded cards fly to and from.
            fan = cardsCountField ?? Ui.Node(o, "CardsCount", new RectF(0, 0, 1, 1));
            fan.Rect.Place(Vector2.Zero, new Vector2(size.X - 30, 44), new Vector2(32, 48), new Vector2(0.5f, 0.5f));
            for (var i = 0; i < FanCards; i++)
            {
                var c = Ui.Centered(fan, $"Fan{i}", new Vector2(16, 24), new Vector2(28, 42));
                c.Rect.Pivot = new Vector2(0.5f, 1f);
                c.Rect.AnchoredPosition = new Vector2(16, 44);
                c.Rect.Rotation = (i - (FanCards - 1) / 2f) * 12f;
                fanCards.Add(Ui.Image(c, s?.GetCard(null, true)));
            }
            var countBg = Ui.Image(fan, "CountBg", new RectF(2, 30, 28, 28), s?.Disc, new Color(20, 20, 24));
            txt_cardsCount = Ui.Label(countBg.GameObject, "Count", new RectF(0, 0, 28, 28), "0", 16, Color.White, TextAlignment.Center, true);
            txt_Score = Ui.Label(o, "Score", new RectF(0, 0, 1, 1), "", 1);
            txt_Timer = Ui.Label(o, "Timer", new RectF(0, 0, 1, 1), "", 1);
            skipButton = Ui.Button(o, "SkipButton", new RectF(-6, -6, 40, 40), s?.BlueButton ?? Engine.Graphics.Sprite.White, null,
                s?.Icons.GetValueOrDefault(TableArt.Icon.FastForward), Localization.LocalizationManager.Localize("GameplayMenu.Key200"),
                () => OnFastForward?.Invoke(widgetIndex));
            skipButton.GameObject.SetActive(false);
        }
        inactiveOverlay = Ui.Image(Ui.Stretch(o, "Inactive"), s?.SeatPanel, new Color(90, 90, 90, 170), sliced: true);
        inactiveOverlay.GameObject.SetActive(false);
        // Over the seat's own name line, not below the seat: below it the tag covered the table's groups.
        message = Ui.Node(o, "Message", new RectF(-6, size.Y - 40, size.X + 12, 38));
        Ui.Image(message, s?.LightPanel, sliced: true);
        messageTxt = Ui.Label(message, "Text", new RectF(5, 3, size.X + 2, 32), "", 18, new Color(30, 30, 30), TextAlignment.Center, true);
        messageTxt.AutoSize = true;
        messageTxt.MinFontSize = 11;
        message.SetActive(false);
    }

    public void OnPointerClick(PointerEventData e) => OnClicked?.Invoke(widgetIndex);

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        Refresh();
    }

    /// <summary>Copies what the seat shows into the widgets.</summary>
    public void Refresh()
    {
        var d = display;
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (s is not null) avatar.Sprite = s.GetAvatar(d.AvatarIndex, d.IsComputer);
        txt_PlayerName.ShowAsTyped(d.ShownName);
        var fill = Math.Clamp(d.ShownTimerFill, 0f, 1f);
        timerFill.Type = ImageType.Filled;
        timerFill.FillMethod = FillMethod.Radial360;
        timerFill.FillAmount = fill;
        timerFill.Color = fill > 0.5f ? new Color(90, 220, 110) : fill > 0.2f ? new Color(250, 200, 50) : new Color(240, 70, 50);
        if (local)
        {
            timerFill.GameObject.SetActive(d.IsTurn);
            txt_Score.Content = d.ShownScore;
            if (scoreCaption is not null)
                scoreCaption.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.LocalizationManager.Localize("TableHelp.Key34"), d.LosingScore);
            txt_Timer.Content = d.IsTurn && d.ShownTimerText.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.LocalizationManager.Localize("GameplayMenu.Key248"), d.ShownTimerText) : "";
            txt_cardsCount.Content = "";
            inactiveOverlay.GameObject.SetActive(false);
            message.SetActive(false);
        }
        else
        {
            timerFill.GameObject.SetActive(d.TimerRingShown && d.IsTurn);
            var count = d.ShownCardsCount;
            txt_cardsCount.Content = count.ToString();
            var shown = Math.Min(FanCards, count);
            for (var i = 0; i < fanCards.Count; i++) fanCards[i].GameObject.SetActive(i < shown);
            inactiveOverlay.GameObject.SetActive(!d.IsShownActive);
            message.SetActive(d.ShownMessage is not null);
            messageTxt.Content = d.ShownMessage ?? "";
            skipButton.GameObject.SetActive(d.FastForwardButtonShown);
        }
        // The seat whose turn it is stands out.
        panel.Color = d.IsTurn ? new Color(255, 230, 140) : Color.White;
    }
}
