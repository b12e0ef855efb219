/*
 * Feeds a client the room's deal messages by hand through NetworkViewRegistry.DispatchCall and
 * checks the hand sizes that result. One test plays a client that receives the deal, the first
 * turn and a meld before it has run a frame, then ticks the table until the hand is in progress.
 * The other sends cards to a seat that has already left. The registry is shared static state, so
 * each test first builds the MatchTestTable it works on.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Tests.Support;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Tests.Online;

/// <summary>Messages of the deal that reach a client late or after a departure.</summary>
public sealed class SlowDealTests
{
    [Fact]
    public void A_deal_shown_late_ends_even_when_a_meld_has_already_taken_cards_from_a_hand()
    {
        using var t = new MatchTestTable(2, seed: 3);
        var m = t.Match;
        t.Data.gameMode = MatchData.GameMode.Online;
        // This client is not the master; the master is the other seat (ID 1), this one is ID 2.
        var master = m.GetPlayer(1);
        var me = m.GetPlayer(0);
        master.ID = 1;
        me.ID = 2;
        foreach (var s in new[] { master, me })
        {
            s.isMaster = false;
            s.isBot = false;
        }
        me.isMine = true;
        master.isMine = false;
        m.InGamePlayers = [master, me];
        m.myPlayer = me;
        var registry = NetworkViewRegistry.Instance;
        m.StartGame(true);
        // The hand must have been started and its dealing opened before the card messages go in;
        // they follow the order in which the master sends them.
        registry.DispatchCall(NetworkViewIds.MatchManager, "StartDealing", NetworkPayload.WireArguments([1, true]));

        // What the master sent: both hands, the first discard, the stock, then the first turn; then its meld.
        var deck = new Deck();
        deck.CreatDeck(false, t.Data.honorCards);
        // Cards 0 to 8 go to ID 1, 9 to 17 to ID 2, card 18 opens the discard pile and the rest
        // form the stock. The meld takes cards 0 to 2 again, so it removes cards that ID 1 was
        // really dealt.
        var cards = deck.cards;
        registry.DispatchCall(NetworkViewIds.SeatBase, "AddCardsInHand", NetworkPayload.WireArguments([true, cards.GetRange(0, 9).ToList(), false, true, true, 1]));
        registry.DispatchCall(NetworkViewIds.SeatBase, "AddCardsInHand", NetworkPayload.WireArguments([true, cards.GetRange(9, 9).ToList(), false, true, true, 2]));
        registry.DispatchCall(NetworkViewIds.DiscardPile, "AddCard", NetworkPayload.WireArguments([cards[18], false, true]));
        foreach (var c in cards.Skip(19)) registry.DispatchCall(NetworkViewIds.StockPile, "AddCard", NetworkPayload.WireArguments([c, true, true]));
        registry.DispatchCall(NetworkViewIds.MatchManager, "LoadNextTurn", NetworkPayload.WireArguments([true]));
        registry.DispatchCall(NetworkViewIds.SeatBase, "AddCardsInHand", NetworkPayload.WireArguments([false, cards.GetRange(0, 3).ToList(), false, false, true, 1]));

        // No frame ran between the dispatches, so the meld is already in while the deal is still
        // to be shown. An end of deal that waited for nine cards in both hands would never come:
        // ID 1 ends with 9 - 3 = 6.
        t.TickUntil(() => m.GameStatus == GameConstants.GameStatus.Inprogress, 60, "the late deal to end");
        Assert.Equal(6, master.GetCardsinHand());
        Assert.Equal(9, me.GetCardsinHand());
    }

    [Fact]
    public void A_seat_that_has_gone_takes_no_cards_dealt_to_it_afterwards()
    {
        using var t = new MatchTestTable(3, seed: 4);
        t.StartAndDeal();
        t.Data.gameMode = MatchData.GameMode.Online;
        var gone = t.Seat(2);
        gone.SetPlayerLeft(false);
        // The list message and the single-card message are separate calls, so both have to turn
        // the departed seat's cards away.
        NetworkViewRegistry.Instance.DispatchCall(NetworkViewIds.SeatBase, "AddCardsInHand", NetworkPayload.WireArguments([true, t.Cards("5C 6C 7C"), false, true, true, gone.ID]));
        NetworkViewRegistry.Instance.DispatchCall(NetworkViewIds.SeatBase, "AddCardInHand", NetworkPayload.WireArguments([true, t.Cards("8C")[0], false, true, true, gone.ID]));
        Assert.Equal(0, gone.GetCardsinHand());
        // Offline nothing changes: a practice seat is only ever dealt to by this client.
        t.Data.gameMode = MatchData.GameMode.PracticeOffile;
        gone.AddCardInHand(true, t.Cards("9C")[0], false, true, true, gone.ID);
        Assert.Equal(1, gone.GetCardsinHand());
    }
}
