/*
 * Draws a ranking tile as a row, on the tile's own game object. Decorate builds the widgets once,
 * in a narrow compact layout for the rankings panel or a wide one for the results panel, and
 * LateUpdate then copies the tile's current values into them. The owning panel places the row and
 * reads ShownHeight to stack wide rows; it may set squeezed to cap their height.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// One ranking row drawn from what its tile shows: place, avatar, name, points, margin, rejoins,
/// the cards left in hand (or the perfect-hand badge), the row's label and rejoin note, blinking.
/// </summary>
public sealed class RankingRowView : Behaviour
{
    public const float Width = 860f;

    public GameplayRankingTile tile = null!;
    /// <summary>
    /// Decorate picks the column positions from this, so changing it afterwards would alter the
    /// height and the card display but leave the columns where they were.
    /// </summary>
    public bool compact;

    /// <summary>Drawn at the normal height whatever the tile asks (the results panel sets it when a full table would not fit).</summary>
    public bool squeezed;

    /// <summary>The row's height on screen.</summary>
    public float ShownHeight => compact ? 52f : (squeezed ? Math.Min(tile.height, GameplayRankingTile.NormalHeight) : tile.height) / 2f;
    private Image back = null!, avatar = null!, badge = null!;
    private Text rank = null!, playerName = null!, points = null!, margin = null!, rejoins = null!, label = null!, note = null!;
    private readonly List<Image> cards = new();
    private CanvasGroup group = null!;

    public static RankingRowView Decorate(GameplayRankingTile tile, bool compact)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = tile.GameObject;
        var v = o.AddComponent<RankingRowView>();
        v.tile = tile;
        v.compact = compact;
        var width = compact ? 640f : Width;
        // The row starts at the parent's origin with a provisional height of 56; the caller moves
        // it and LateUpdate sets the real height.
        o.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 56), Vector2.Zero);
        v.group = o.AddComponent<CanvasGroup>();
        v.back = Ui.Image(o, s?.SeatPanel, sliced: true);
        v.rank = Ui.Label(o, "Rank", new RectF(6, 0, 36, 56), "", 26, null, TextAlignment.Center, true);
        v.avatar = Ui.Image(o, "Avatar", new RectF(46, 4, 48, 48), null);
        v.playerName = Ui.Label(o, "Name", new RectF(100, 2, 190, 30), "", 21, null, TextAlignment.Left, true);
        // The name has one line of 190 units, ending at 290, just short of the points column; a
        // longer name is cut with an ellipsis.
        v.playerName.Wrap = false;
        v.playerName.Overflow = TextOverflow.Ellipsis;
        v.label = Ui.Label(o, "Label", new RectF(100, 30, 300, 24), "", 16, null, TextAlignment.Left);
        v.points = Ui.Label(o, "Points", new RectF(compact ? 300 : 292, 0, 120, 56), "", 22, null, TextAlignment.Center, true);
        // Margin and rejoins exist in the wide layout too, hidden and 1 unit wide, so LateUpdate
        // can write to them without null checks.
        v.margin = Ui.Label(o, "Margin", new RectF(compact ? 420 : 0, 0, compact ? 110 : 1, 56), "", 20, null, TextAlignment.Center);
        v.rejoins = Ui.Label(o, "Rejoins", new RectF(compact ? 530 : 0, 0, compact ? 100 : 1, 56), "", 20, null, TextAlignment.Center);
        if (compact) { v.margin.GameObject.SetActive(true); v.rejoins.GameObject.SetActive(true); }
        else { v.margin.GameObject.SetActive(false); v.rejoins.GameObject.SetActive(false); }
        var cardsRoot = Ui.Node(o, "Cards", new RectF(420, 4, 400, 48));
        // Cards overlap, each 32 wide at a step of 22: the last starts at 13 * 22 = 286 and ends
        // at 318, within the 400 of the root.
        for (var i = 0; i < 14; i++) v.cards.Add(Ui.Image(cardsRoot, $"Card{i}", new RectF(i * 22, 0, 32, 48), null));
        v.badge = Ui.Image(o, "PerfectHand", new RectF(430, 6, 44, 44), s?.Icons.GetValueOrDefault(TableArt.Icon.Rankings), Ui.TextGold);
        v.note = Ui.Label(o, "RejoinNote", new RectF(420, 30, 430, 24), "", 16, Ui.TextGold, TextAlignment.Right);
        return v;
    }

    /// <summary>
    /// No change event is needed, as the tile is read afresh on each run.
    /// </summary>
    protected override void LateUpdate()
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var c = tile.textColor;
        foreach (var t in new[] { rank, playerName, points, margin, rejoins }) t.Color = c;
        rank.Content = tile.rank.text;
        playerName.ShowAsTyped(tile.playerName.text);
        points.Content = tile.points.text;
        margin.Content = tile.margin.text;
        rejoins.Content = tile.rejoinsCount.text;
        label.Content = tile.label.text;
        label.Color = c;
        note.Content = tile.rejoinNote.isShown ? tile.rejoinNote.text : "";
        avatar.GameObject.SetActive(tile.avatarShown);
        if (s is not null && tile.avatarShown) avatar.Sprite = s.GetAvatar(tile.avatar, tile.avatarIsBot);
        back.Color = tile.rowColor is { } rc ? rc.WithAlpha(0.85f) : Color.White;
        // A count of 0 hides all the card images, which is how the compact row, with its margin
        // and rejoins in that space, stays free of them. The loop runs over the images, so a hand
        // larger than 14 shows its first 14 cards.
        var shownCards = tile.cardsShown && !compact ? tile.cardsCountField.Count : 0;
        for (var i = 0; i < cards.Count; i++)
        {
            var on = i < shownCards;
            cards[i].GameObject.SetActive(on);
            if (on && s is not null) cards[i].Sprite = s.GetCard(tile.cardsCountField[i], false, forTable: true);
        }
        badge.GameObject.SetActive(tile.perfectHandBadge && !compact);
        var h = ShownHeight;
        // The size is written only when the height differs, for instance after squeezed or the
        // tile's height changes.
        if (Rect.SizeDelta.Y != h) Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, h);
        // While blinking, the tile's opacity is ignored and alpha swings between 0.55 and 1: a
        // sine of -0.5 gives 0.55 + 0.45 * 0.5 = 0.775. Taking the absolute value makes a pulse
        // last pi / 4, about 0.79 seconds.
        group.Alpha = tile.isBlinking ? 0.55f + 0.45f * MathF.Abs(MathF.Sin((float)Time.UnscaledTime * 4f)) : tile.opacity;
    }
}
