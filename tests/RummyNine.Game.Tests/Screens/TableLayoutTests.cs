/*
 * Checks the table's geometry twice over: as TableLayout computes it, and as a running scene
 * places it. The pure layout tests build a TableLayout and compare its rectangles with each other
 * and with the 1280 by 720 screen, while the scene tests start a MatchTestTable and read world
 * rectangles from its objects. AssertApart is the shared check for both kinds. A change to the
 * layout's numbers should therefore be tried against all table sizes, long hands and the smallest
 * window together, since room gained for one part is taken from another.
 */
using RummyNine.Engine;
using RummyNine.Game.Presentation;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Screens;

/// <summary>Where the table's parts sit: nothing overlaps for any table size, everything stays on screen and legible.</summary>
public sealed class TableLayoutTests
{
    private static readonly RectF Screen = new(0, 0, 1280, 720);

    public static TheoryData<int> Sizes => new() { 2, 3, 4, 5, 6 };

    /// <summary>
    /// Takes every part against the screen first, then each pair once, since j starts after i. Two
    /// seats with twelve group places and the five fixed parts make 19 parts and 171 pairs. The
    /// names serve only the failure message.
    /// </summary>
    private static void AssertApart(IReadOnlyList<(string Name, RectF Rect)> parts)
    {
        // The limits are inclusive: a part whose right edge is exactly 1280 is still on screen.
        foreach (var (name, r) in parts)
            Assert.True(r.Left >= Screen.Left && r.Top >= Screen.Top && r.Right <= Screen.Right && r.Bottom <= Screen.Bottom, $"{name} {r} leaves the screen");
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Seats_piles_group_places_hand_and_buttons_never_overlap(int seats)
    {
        var layout = new TableLayout();
        var parts = new List<(string, RectF)>
        {
            ("hand", layout.HandArea),
            ("stock", layout.StockRect),
            ("discard", layout.DiscardRect),
            ("action buttons", layout.actionButtons),
            ("corner buttons", layout.cornerButtons),
        };
        var seatRects = layout.SeatRects(seats);
        // A missing seat could not overlap anything, so the count is checked before the overlaps.
        Assert.Equal(seats, seatRects.Count);
        parts.AddRange(seatRects.Select((r, i) => ($"seat {i}", r)));
        parts.AddRange(layout.GroupPlaces().Select((r, i) => ($"group place {i}", r)));
        AssertApart(parts);
        // Too few group places would pass the overlap check easily; this keeps the layout from
        // making room by dropping them.
        Assert.True(layout.GroupPlaces().Count >= 12);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_dealing_deck_stands_clear_of_every_seat_whoever_deals(int seats)
    {
        var layout = new TableLayout();
        // The seat places come from the six-seat arrangement for every size, and the first ones
        // are used. With 2 seats that gives 2 dealers against 2 seats, with 6 it gives 36 pairs.
        var seatRects = layout.SeatRects(6);
        foreach (var dealer in seatRects.Take(seats))
        {
            // The deck is taken as a pile-sized rectangle centred on the dealing point. The loop
            // below includes the dealer's own seat, so the deck may not cover that one either.
            var deck = TableLayout.Centered(layout.DealingPoint(dealer), layout.pileSize);
            for (var i = 0; i < seats; i++)
                Assert.False(deck.Overlaps(seatRects[i]), $"deck {deck} of dealer {dealer} covers seat {i} {seatRects[i]}");
            Assert.True(deck.Left >= 0 && deck.Top >= 0 && deck.Right <= 1280 && deck.Bottom <= 720, $"deck {deck} leaves the screen");
        }
    }

    [Fact]
    public void In_the_scene_each_seats_dealing_point_is_where_the_layout_puts_it()
    {
        using var t = new MatchTestTable(6);
        var layout = new TableLayout();
        var rects = layout.SeatRects(6);
        // Player k is matched with rectangle k, so this also holds the order of the players to the
        // order of the seats.
        for (var k = 0; k < 6; k++)
        {
            var at = t.Match.players[k].DealingPosition;
            var want = layout.DealingPoint(rects[k]);
            Assert.True(System.Numerics.Vector2.Distance(at, want) < 1f, $"seat {k}: {at} instead of {want}");
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void In_a_deal_the_dealers_deck_stands_clear_of_every_seat(int seats)
    {
        // Seeds are tried until enough different dealers have been seen: 2 at a table of two, 3 at
        // the larger ones, with 12 seeds as the limit. The last assertion needs at least two, or
        // the test would have looked at one place only.
        var dealers = new HashSet<int>();
        for (var seed = 1; seed <= 12 && dealers.Count < Math.Min(seats, 3); seed++)
        {
            using var t = new MatchTestTable(seats, seed: seed);
            // Start is used here and not StartAndDeal, because the deck has to be measured while
            // the cards are still going out.
            t.Start();
            // The deck has come to the dealer: the first card is on its way to a seat.
            t.TickUntil(() => t.Match.GameStatus == RummyNine.Game.Match.Data.GameConstants.GameStatus.DealingCards
                && t.Match.InGamePlayers.Any(p => p.GetCardsinHand() > 0) && t.Match.distributionCards.animatingCards.Any(c => c.ActiveSelf), 30, "the first card dealt");
            var deck = t.Match.distributionCards.Deck.Rect.WorldRect;
            // The dealer is found by position, as the player whose dealing point lies nearest the
            // deck. Nearest alone proves little, so the distance must also be under 1 further
            // down.
            var dealer = t.Match.InGamePlayers.OrderBy(p => System.Numerics.Vector2.Distance(p.DealingPosition, deck.Center)).First();
            dealers.Add(dealer.ID);
            foreach (var seat in t.Match.InGamePlayers)
                Assert.False(deck.Overlaps(seat.Rect.WorldRect), $"seed {seed}: the deck {deck} covers seat {seat.ID} {seat.Rect.WorldRect}");
            Assert.True(System.Numerics.Vector2.Distance(deck.Center, dealer.DealingPosition) < 1f, $"seed {seed}: the deck {deck} is not centred on its dealer's point {dealer.DealingPosition}");
        }
        Assert.True(dealers.Count > 1, "the seeds give more than one dealer");
    }

    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(16)]
    public void A_full_hand_stays_inside_its_row_and_every_card_shows_its_corner(int cards)
    {
        var layout = new TableLayout();
        // The values are the left edges of the cards, so the last card's width is added before
        // comparing it with the row's right end. The 0.01 there allows for float rounding.
        var xs = layout.HandCardXs(cards);
        Assert.True(xs[0] >= layout.handRow.Left);
        Assert.True(xs[^1] + layout.HandCardWidth <= layout.handRow.Right + 0.01f);
        // The corner index takes about a quarter of a card's width; each card shows at least that much.
        for (var i = 1; i < xs.Length; i++) Assert.True(xs[i] - xs[i - 1] >= layout.HandCardWidth * 0.3f);
    }

    [Fact]
    public void At_960_by_540_the_smallest_card_index_is_still_several_pixels_high()
    {
        var layout = new TableLayout();
        // The scale is 0.75, so the limits below ask for about 14.7 layout units of sequence step,
        // 59.7 of group card height and 118.6 of hand card height.
        const float scale = 960f / 1280f;
        // Table cards show a strip of one step; their index is 19 percent of the card's height.
        Assert.True(layout.sequenceStep * scale >= 11, "visible strip of a card in a sequence");
        Assert.True(layout.groupCardSize.Y * 0.19f * scale >= 8.5f, "height of a table card's rank");
        Assert.True(layout.handCardHeight * 0.135f * scale >= 12, "height of a hand card's rank");
    }

    [Fact]
    public void On_a_six_seat_table_the_scene_puts_seats_group_places_and_hand_where_the_layout_says()
    {
        using var t = new MatchTestTable(6);
        t.StartAndDeal();
        var layout = new TableLayout();
        var seats = t.Match.InGamePlayers.Select(p => p.GameObject.Rect.WorldRect).ToList();
        Assert.Equal(6, t.Match.players.Count(p => p.GameObject.ActiveInHierarchy));
        var groups = t.Groups.Current.groups.Select(g => g.Rect.WorldRect).ToList();
        var hand = t.Hand.Views.Select(v => v.Rect.WorldRect).ToList();
        Assert.Equal(9, hand.Count);
        // The cards of a hand may lie over one another, so they enter the check as one box around
        // them all; given singly they could fail against each other.
        var parts = seats.Select((r, i) => ($"seat {i}", r))
            .Concat(groups.Select((r, i) => ($"group place {i}", r)))
            .Append(("hand", RectF.FromMinMax(new(hand.Min(r => r.Left), hand.Min(r => r.Top)), new(hand.Max(r => r.Right), hand.Max(r => r.Bottom)))))
            .Append(("stock", t.Match.shuffledCards.Rect.WorldRect))
            .Append(("discard", t.Match.discardedCards.Rect.WorldRect))
            .ToList();
        AssertApart(parts);
        // Only each card's centre has to lie in the hand area, so this leaves room for a card's
        // edge to reach past it.
        Assert.All(hand, r => Assert.True(layout.HandArea.Contains(r.Center)));
    }
}
