/*
 * Assembles the card table and its match manager, which later builders look up in the scene. Build
 * makes one TableLayout, takes the places of the seats, piles, groups, hand and dealing deck from
 * it, adds the cutting panel and card flights, then assigns these parts to the new manager. View
 * ids are a base constant, plus an index for seats and groups, so they follow an object's index
 * and not the moment it is created. Changing a base or an index formula changes ids that clients
 * must share.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Gameplay.Cut;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Game.Gameplay.Piles;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Views;

namespace RummyNine.Game.SceneSetup;

/// <summary>
/// The table's objects: the six seat widgets, the two piles, the group places for every table size,
/// the local hand, the cutting panel, the dealing deck and the match manager that binds them. Every
/// networked object gets its fixed id here, in the same order on every client.
/// </summary>
public static class MatchSceneBuilder
{
    /// <summary>
    /// Must stay in step with the object names: the scene builder names the canvas Canvas, and
    /// Build names the table Table.
    /// </summary>
    public const string TablePath = "Canvas/Table";

    public static MatchManager Build(SceneContext ctx)
    {
        var layout = new TableLayout();
        ctx.Managers.AddComponent<NetworkViewRegistry>();

        var table = new GameObject("Table", ctx.Canvas);
        table.Rect.Stretch();

        var seats = BuildSeats(table, layout);
        var stock = BuildPile(table, "StockPile", layout.StockRect, false, NetworkViewIds.StockPile);
        var discard = BuildPile(table, "DiscardPile", layout.DiscardRect, true, NetworkViewIds.DiscardPile);
        var groups = BuildGroups(table, layout, ctx.Options.OnlyTableSize);
        var hand = BuildHand(table, layout);
        var deck = BuildDealingDeck(table, layout);
        var cutting = BuildCuttingPanel(table);
        var flights = new GameObject("Flights", table).AddComponent<TimedCardFlights>();

        var match = ctx.Managers.AddComponent<MatchManager>();
        match.players = seats;
        match.shuffledCards = stock;
        match.discardedCards = discard;
        match.tableCardsGroupHandler = groups;
        match.HandCards = hand;
        // Needs the manager to exist, so it comes after the match is added and not where the hand
        // is built.
        hand.Follow(match);
        match.distributionCards = deck;
        match.cuttingPanel = cutting;
        match.Flights = flights;

        // Found only if it was added to the scene earlier; without it the match is still returned
        // with its parts assigned.
        var refs = ctx.Scene.GetInstance<ReferenceManager>();
        if (refs is not null)
        {
            refs.cuttingPanel = cutting;
            refs.tableCardsGroupHandler = groups;
            refs.Register(match);
        }
        return match;
    }

    /// <summary>
    /// Makes six seats whatever the table size. The array position, widgetIndex and view id all
    /// come from the same k, so seats[3] has widgetIndex 3 and id SeatBase + 3.
    /// </summary>
    private static PlayerController[] BuildSeats(GameObject table, TableLayout layout)
    {
        var root = new GameObject("Seats", table);
        root.Rect.Stretch();
        // Widget k sits where the six-seat layout puts layout position k; smaller tables reuse them.
        var rects = layout.SeatRects(6);
        var seats = new PlayerController[6];
        for (var k = 0; k < 6; k++)
        {
            var o = new GameObject($"Seat{k}", root);
            Place(o, rects[k]);
            new GameObject("CardsCount", o).Rect.Place(Vector2.Zero, new Vector2(0, rects[k].Height * 0.5f), new Vector2(40, 60));
            // Subtracting the seat's corner turns the layout's point into an offset within the
            // seat: a point at (300, 200) for a seat at (250, 180) is placed at (50, 20).
            new GameObject("DealingPoint", o).Rect.Place(Vector2.Zero, layout.DealingPoint(rects[k]) - new Vector2(rects[k].X, rects[k].Y), Vector2.One);
            var seat = o.AddComponent<PlayerController>();
            seat.widgetIndex = k;
            // Looked up by name, so the strings here must match the children created above.
            seat.cardsCountField = o.Find("CardsCount");
            seat.dealingPoint = o.Find("DealingPoint");
            seat.View.ViewId = NetworkViewIds.SeatBase + k;
            seats[k] = seat;
        }
        return seats;
    }

    /// <summary>
    /// Serves both piles; isDiscard goes to the object builder and to the handler alike, so the two
    /// agree on which pile this is.
    /// </summary>
    private static CardsPileHandler BuildPile(GameObject table, string name, RectF rect, bool isDiscard, int viewId)
    {
        var parts = PileObjects.Build(table, name, rect, isDiscard);
        var pile = parts.Pile.AddComponent<CardsPileHandler>();
        pile.isDiscardedPile = isDiscard;
        pile.cardOnTop = parts.CardOnTop;
        pile.secondCard = parts.SecondCard;
        pile.outline = parts.Outline;
        pile.stackImages.AddRange(parts.Stack);
        pile.View.ViewId = viewId;
        return pile;
    }

    /// <summary>
    /// Makes one container for each table size from 2 to 6, added in that order, so the container
    /// for n players is containers[n - 2].
    /// </summary>
    private static TableCardsGroupHandler BuildGroups(GameObject table, TableLayout layout, int? onlyTableSize)
    {
        var o = new GameObject("Groups", table);
        o.Rect.Stretch();
        var handler = o.AddComponent<TableCardsGroupHandler>();
        for (var n = 2; n <= 6; n++)
        {
            var co = new GameObject($"Layout{n}", o);
            co.Rect.Stretch();
            var container = co.AddComponent<GroupsContainer>();
            var places = layout.GroupPlaces();
            container.setOffset = layout.SequencePlaces;
            // Another table size's places stay empty: that layout is never chosen.
            var placeCount = onlyTableSize is { } only && only != n ? 0 : places.Count;
            // With onlyTableSize 4 the count is 0 for sizes 2, 3, 5 and 6, yet their containers
            // are still added, which keeps the list positions unchanged.
            for (var g = 0; g < placeCount; g++)
            {
                var isSequence = g < layout.SequencePlaces;
                var place = GroupPlaceObjects.Build(co, layout, g);
                var group = place.AddComponent<CardsGroupHandler>();
                group.type = isSequence ? CardsGroupHandler.Type.Sequence : CardsGroupHandler.Type.Set;
                group.groupIndex = g;
                // Each table size has its own block of 100 ids: size 4, place 7 gets GroupBase +
                // 207. The blocks stay apart only while a size has at most 100 places; leaving a
                // size empty does not shift the others.
                group.View.ViewId = NetworkViewIds.GroupBase + (n - 2) * 100 + g;
                container.groups.Add(group);
            }
            container.sequenceIndex = 0;
            // Sets follow the sequences in the same list, so with 5 sequence places the first set
            // would be at index 5.
            container.setIndex = container.setOffset;
            // The two-player layout alone starts active.
            co.SetActive(n == 2);
            handler.containers.Add(container);
        }
        return handler;
    }

    private static HandCardsHolder BuildHand(GameObject table, TableLayout layout)
    {
        var o = new GameObject("Hand", table);
        Place(o, layout.handRow);
        new GameObject("Row", o).Rect.Stretch();
        var holder = o.AddComponent<HandCardsHolder>();
        holder.cardHeight = layout.handCardHeight;
        holder.cardWidth = layout.HandCardWidth;
        holder.spacing = TableLayout.HandSpacing(layout.handCardHeight);
        return holder;
    }

    private static DealingCardsHandler BuildDealingDeck(GameObject table, TableLayout layout)
    {
        var o = new GameObject("DealingDeck", table);
        o.Rect.Stretch();
        var deck = new GameObject("Deck", o);
        Place(deck, layout.StockRect);
        var handler = o.AddComponent<DealingCardsHandler>();
        // Six hidden cards share the deck's rectangle, so each starts out exactly over the stock.
        for (var i = 0; i < 6; i++)
        {
            var image = new GameObject($"FlyingCard{i}", o);
            Place(image, layout.StockRect);
            image.SetActive(false);
            handler.animatingCards.Add(image);
        }
        return handler;
    }

    private static TapMenuEventListener BuildCuttingPanel(GameObject table)
    {
        var o = new GameObject("CuttingPanel", table);
        o.Rect.Stretch();
        var panel = new GameObject("Panel", o);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 420), new Vector2(0.5f, 0.5f));
        var allCards = new GameObject("AllCards", panel);
        allCards.Rect.Place(Vector2.Zero, new Vector2(120, 120), new Vector2(100, 150));
        var cutPile = new GameObject("CutPile", panel);
        cutPile.Rect.Place(Vector2.Zero, new Vector2(420, 120), new Vector2(100, 150));
        var listener = o.AddComponent<TapMenuEventListener>();
        // The four hidden cards have the position and size of AllCards; moving or resizing that
        // pile means changing these numbers too.
        for (var i = 0; i < 4; i++)
        {
            var c = new GameObject($"CutCard{i}", panel);
            c.Rect.Place(Vector2.Zero, new Vector2(120, 120), new Vector2(100, 150));
            c.SetActive(false);
            listener.cards.Add(c);
        }
        listener.View.ViewId = NetworkViewIds.CuttingPanel;
        return listener;
    }

    private static void Place(GameObject o, RectF r) =>
        o.Rect.Place(Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), Vector2.Zero);
}
