using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Views;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>
/// The gameplay screen's table views laid out as the match lays them (the felt, the seat widgets, the two piles, the
/// group places) with every seat's hand face up beside it (the local seat's in the hand row) and its score, showing a
/// <see cref="TablePicture"/>. Nothing here takes input or reaches a match; it shows what it is given.
/// </summary>
public sealed class ModelTableViews
{
    /// <summary>An opponent's face-up hand: small table-style cards beside the seat widget.</summary>
    public static readonly Vector2 OpponentCardSize = new(30, 46);

    public const float OpponentRowWidth = 150f;

    private readonly List<ShownSeat> seatDisplays = new();
    private readonly ShownPile stockDisplay = new(), discardDisplay = new();

    private ModelTableViews(GameObject root, TableLayout layout, int seats)
    {
        Root = root;
        Layout = layout;
        SeatCount = seats;
    }

    public GameObject Root { get; }

    public TableLayout Layout { get; }

    public int SeatCount { get; }

    public List<SeatView> Seats { get; } = new();

    public List<FaceUpHandView> Hands { get; } = new();

    /// <summary>The opponents' score lines by seat (the local seat's widget shows its own).</summary>
    public Dictionary<int, Text> Scores { get; } = new();

    public PileView Stock { get; private set; } = null!;

    public PileView Discard { get; private set; } = null!;

    /// <summary>The group places by the layout's index (sequences first, then sets).</summary>
    public List<GroupView> Groups { get; } = new();

    /// <summary>The picture shown last.</summary>
    public TablePicture? Shown { get; private set; }

    /// <summary>Builds the table for <paramref name="seats"/> seats under <paramref name="parent"/> (stretched over it).</summary>
    public static ModelTableViews Build(GameObject parent, int seats)
    {
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var root = Ui.Stretch(parent, "Table");
        Ui.Image(root, sprites?.Felt, raycast: true);
        var views = new ModelTableViews(root, new TableLayout(), Math.Clamp(seats, 2, 6));
        views.BuildParts();
        return views;
    }

    private void BuildParts()
    {
        var groups = Ui.Stretch(Root, "Groups");
        var places = Layout.GroupPlaces().Count;
        for (var g = 0; g < places; g++) Groups.Add(GroupView.Build(groups, Layout, g));
        Stock = PileView.Build(Root, "StockPile", Layout.StockRect, false, stockDisplay);
        Discard = PileView.Build(Root, "DiscardPile", Layout.DiscardRect, true, discardDisplay);

        var seatsRoot = Ui.Stretch(Root, "Seats");
        var hands = Ui.Stretch(Root, "Hands");
        var rects = Layout.SeatRects(SeatCount);
        for (var k = 0; k < SeatCount; k++)
        {
            var display = new ShownSeat();
            seatDisplays.Add(display);
            Seats.Add(SeatView.Build(seatsRoot, $"Seat{k}", rects[k], k, display));
            if (k == 0)
            {
                // The local seat's hand lies where the player's own hand does; its widget shows the score.
                Hands.Add(FaceUpHandView.Build(hands, "Hand0", Layout.handRow, new Vector2(Layout.HandCardWidth, Layout.handCardHeight),
                    TableLayout.HandSpacing(Layout.handCardHeight), false));
                continue;
            }
            var row = OpponentRow(rects[k], TableLayout.OpponentPlace(SeatCount, k));
            Hands.Add(FaceUpHandView.Build(hands, $"Hand{k}", row, OpponentCardSize, -14f, true));
            Scores[k] = Ui.Label(hands, $"Score{k}", new RectF(row.X, row.Bottom + 2, row.Width, 22), "", 16, Ui.TextGold, TextAlignment.Center, true);
        }
    }

    /// <summary>Beside the seat, clear of the groups: under a seat at the side, right of a seat at the top.</summary>
    private static RectF OpponentRow(RectF seat, int place) => place is 0 or 4
        ? new RectF(seat.Center.X - OpponentRowWidth / 2, seat.Bottom + 4, OpponentRowWidth, OpponentCardSize.Y + 4)
        : new RectF(seat.Right + 4, seat.Y + 26, OpponentRowWidth, OpponentCardSize.Y + 4);

    /// <summary>The layout's place of a table's group place (null: the layout has no such place).</summary>
    public int? LayoutPlace(int place, int sequencePlaces)
    {
        var index = place < sequencePlaces ? place : Layout.SequencePlaces + place - sequencePlaces;
        if (place < sequencePlaces && place >= Layout.SequencePlaces) return null;
        return index >= 0 && index < Groups.Count ? index : null;
    }

    public void Show(TablePicture picture)
    {
        Shown = picture;
        stockDisplay.ShowStock(picture.StockCount);
        discardDisplay.ShowDiscard(picture.DiscardCount, picture.DiscardTop);
        Stock.Refresh();
        Discard.Refresh();
        for (var k = 0; k < Seats.Count; k++)
        {
            var seat = k < picture.Seats.Count ? picture.Seats[k] : new SeatPicture("", false, 0, Array.Empty<Card>(), true, false, 1f, 0);
            seatDisplays[k].Show(seat, picture.LosingScore);
            Seats[k].MarkChanged();
            Hands[k].Show(seat.Hand);
            if (Scores.TryGetValue(k, out var score))
                score.Content = string.Format(CultureInfo.CurrentCulture, LocalizationManager.Localize("Replay.Viewer.Score"), seat.Score);
        }
        var shown = new HashSet<int>();
        foreach (var (place, cells) in picture.Groups)
        {
            if (LayoutPlace(place, picture.SequencePlaces) is not { } index) continue;
            Groups[index].Show(cells);
            shown.Add(index);
        }
        for (var i = 0; i < Groups.Count; i++)
            if (!shown.Contains(i)) Groups[i].Show(null);
    }

    /// <summary>Where a card of a seat's hand is (world space): <paramref name="index"/> of <paramref name="count"/> cards.</summary>
    public Vector2 HandCard(int seat, int index, int count) => Hands[Math.Clamp(seat, 0, Hands.Count - 1)].CardCenter(index, count);

    public Vector2 StockCenter => Stock.GameObject.Rect.WorldRect.Center;

    public Vector2 DiscardCenter => Discard.GameObject.Rect.WorldRect.Center;

    /// <summary>The middle of a table's group place (the piles' column when the layout has no such place).</summary>
    public Vector2 GroupCenter(int place, int sequencePlaces) =>
        LayoutPlace(place, sequencePlaces) is { } index ? Groups[index].GameObject.Rect.WorldRect.Center : StockCenter;
}
