/*
 * Checks the seam between a dealt match and the network in both directions. Going out, a change
 * made on an online table must reach the INetworkTransport, which RecordingTransport stores in
 * lists instead of sending. Coming in, a message given to DispatchCall on the NetworkViewRegistry
 * must change the same piles, seats and groups while the recorded calls stay empty. Both
 * directions meet in NetworkViewRegistry.Instance, which is shared state, so DealtTable attaches a
 * new transport for the test that calls it.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

public sealed class NetworkSeamTests
{
    /// <summary>
    /// Keeps what the match sends, in order, so tests can compare both the arguments and the
    /// sequence of messages. Targets are kept for calls but dropped for events.
    /// </summary>
    private sealed class RecordingTransport : INetworkTransport
    {
        public List<(int View, string Method, NetworkTargets Targets, object?[] Args)> Calls { get; } = new();
        public List<(byte Code, object? Content)> Events { get; } = new();

        public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args) => Calls.Add((viewId, method, targets, args));

        public void RaiseEvent(byte code, object? content, NetworkTargets targets) => Events.Add((code, content));
    }

    /// <summary>
    /// The order matters: the transport is attached only after the deal, so the deal's own traffic
    /// is not in the lists, and the mode turns online last. The caller owns the returned table and
    /// has to dispose it.
    /// </summary>
    private static (MatchTestTable Table, RecordingTransport Transport) DealtTable(bool online)
    {
        var t = new MatchTestTable(2);
        t.StartAndDeal();
        var transport = new RecordingTransport();
        NetworkViewRegistry.Instance.Transport = transport;
        if (online) t.Data.gameMode = MatchData.GameMode.Online;
        return (t, transport);
    }

    [Fact]
    public void Offline_nothing_is_sent_even_with_a_transport_attached()
    {
        var (t, transport) = DealtTable(online: false);
        // A deconstructed tuple element cannot be declared with using, so a second variable holds
        // the table for disposal at the end of the test.
        using var _ = t;
        t.GiveTurnToMe();
        t.TouchTake(false);
        t.Select(CardNotation.Format(t.Me.inHandCards![0]));
        t.Match.Discard(null, true);
        t.Settle();
        Assert.Empty(transport.Calls);
        Assert.Empty(transport.Events);
    }

    [Fact]
    public void A_local_operation_sends_itself_with_recursive_true_and_a_received_one_works_without_sending()
    {
        var (t, transport) = DealtTable(online: true);
        using var _ = t;
        var card = t.Cards("AS")[0];
        var stock = t.Match.shuffledCards;
        var count = stock.Count;

        // The last argument is false for a local operation and true in the copy that is sent. That
        // flag tells the receiving side to apply the change without sending it on, which would
        // otherwise echo between devices.
        stock.AddCard(card, true, false);
        var call = Assert.Single(transport.Calls);
        Assert.Equal((NetworkViewIds.StockPile, "AddCard", NetworkTargets.Others), (call.View, call.Method, call.Targets));
        Assert.Equal(new object?[] { card, true, true }, call.Args);
        Assert.Equal(count + 1, stock.Count);

        transport.Calls.Clear();
        // Removing at the last index undoes the count of the addition above, this time as a
        // received message, so the list cleared just before has to stay empty.
        Assert.True(NetworkViewRegistry.Instance.DispatchCall(NetworkViewIds.StockPile, "RemoveCard", new object?[] { stock.Count - 1 }));
        Assert.Equal(count, stock.Count);
        Assert.Empty(transport.Calls);
    }

    [Fact]
    public void A_received_hand_change_lands_on_the_seat_with_the_sent_ID_whichever_seat_it_arrived_at()
    {
        var (t, transport) = DealtTable(online: true);
        using var _ = t;
        var other = t.Seat(1);
        var before = other.GetCardsinHand();
        // The message is delivered to the local seat's view, while its last argument carries the
        // ID of seat 1. The card must follow the ID: seat 1 gains one and the local hand stays at
        // the nine cards dealt.
        var arrivedAt = NetworkViewIds.SeatBase + t.Me.widgetIndex;
        NetworkViewRegistry.Instance.DispatchCall(arrivedAt, "AddCardInHand",
            NetworkPayload.WireArguments([true, t.Cards("2H")[0], false, true, true, other.ID]));
        Assert.Equal(before + 1, other.GetCardsinHand());
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.Empty(transport.Calls);
    }

    /// <summary>
    /// One case names a method the pile does not have, the other a known method with text where an
    /// index belongs. Both must come back as false rather than as an exception, with the stock
    /// count unchanged.
    /// </summary>
    [Theory]
    [InlineData("NoSuchMethod", true)]
    [InlineData("RemoveCard", false)]
    public void Unknown_methods_and_malformed_payloads_are_dropped(string method, bool unknown)
    {
        var (t, _) = DealtTable(online: true);
        using var __ = t;
        var count = t.Match.shuffledCards.Count;
        var args = unknown ? new object?[] { 1 } : new object?[] { "not an index" };
        Assert.False(NetworkViewRegistry.Instance.DispatchCall(NetworkViewIds.StockPile, method, args));
        Assert.False(NetworkViewRegistry.Instance.DispatchCall(999_999, "AddCard", args));
        Assert.False(NetworkViewRegistry.Instance.DispatchEvent(11, null));
        Assert.Equal(count, t.Match.shuffledCards.Count);
    }

    /// <summary>
    /// The table is only constructed here, not started, so the views are registered by construction
    /// alone. Ids are a base plus an offset: SeatBase + 5 is the sixth seat, present even with two
    /// players, and GroupBase + 4 * 100 + 15 is the last of the 16 places in the fifth layout.
    /// </summary>
    [Fact]
    public void Every_networked_object_of_the_table_has_its_own_fixed_id_and_only_catalogued_methods()
    {
        using var t = new MatchTestTable(2);
        var views = NetworkViewRegistry.Instance.Views;
        Assert.Equal(new[] { "AddCard", "RemoveCard", "CreateNewCard" }, views[NetworkViewIds.StockPile].Methods);
        Assert.Contains("LoadNextTurn", views[NetworkViewIds.MatchManager].Methods);
        Assert.Contains("AddCardsInHand", views[NetworkViewIds.SeatBase + 5].Methods);
        Assert.Contains("DealCards", views[NetworkViewIds.CuttingPanel].Methods);
        Assert.Contains("SwitchFreeJoker", views[NetworkViewIds.GroupBase + 4 * 100 + 15].Methods);
        // 1 match manager + 2 piles + 6 seats + 1 cutting panel + 5 layouts of 16 group places + the waiting room.
        Assert.Equal(1 + 2 + 6 + 1 + 5 * 16 + 1, views.Count);
    }

    [Fact]
    public void The_discard_sends_its_last_move_event_and_the_messages_in_the_catalogue_order()
    {
        var (t, transport) = DealtTable(online: true);
        using var _ = t;
        t.GiveTurnToMe();
        // Handing over the turn may send messages of its own, so the list is emptied before the
        // take is measured.
        transport.Calls.Clear();
        t.TouchTake(false);
        Assert.Equal(new[] { "RemoveCard", "CreateNewCard", "AddCardInHand" }, transport.Calls.Select(c => c.Method));
        transport.Calls.Clear();
        t.Select(CardNotation.Format(t.Me.inHandCards![0]));
        t.Match.Discard(null, true);
        t.Settle();
        Assert.Equal(EVENT_CODES.SEND_LAST_MOVE, Assert.Single(transport.Events).Code);
        // AddCardInHand occurs in the take and in the discard because the same method adds or
        // removes a card, depending on its first argument. The comparison is ordered, so a message
        // sent too early or too late fails the test.
        Assert.Equal(new[] { "AddCardInHand", "BroadCastDiscardingAnimation", "AddCard", "LoadNextTurn" }, transport.Calls.Select(c => c.Method));
    }


    [Fact]
    public void Received_group_messages_open_a_group_add_to_it_and_move_its_free_joker_without_sending()
    {
        var (t, transport) = DealtTable(online: true);
        using var _ = t;
        t.Data.useJokerInSequence = true;
        var other = t.Seat(1);
        var registry = NetworkViewRegistry.Instance;
        var cards = t.Cards("JK 5C 6C");
        t.Match.Rules.EvaluateValues(cards);

        Assert.True(registry.DispatchCall(NetworkViewIds.MatchManager, "AddCardsAnimationBroadcaster",
            NetworkPayload.WireArguments([RummyNine.Game.Gameplay.Groups.CardsGroupHandler.Type.Sequence, cards, null, other.ID, 0, true])));
        Assert.Equal(1, t.Groups.GetSeqCount());
        Assert.Equal(other.playerName, t.Match.lastMove.playerName);
        // The cards come from the message here, not from a hand of this table.
        t.DeckCards += 3;
        t.Settle();
        var group = t.Groups.Current.groups[0];
        Assert.Equal("JK 5C 6C", string.Join(" ", group.SimpleCards.Select(CardNotation.Format)));

        // The 0 is the layout's share of the id, a multiple of 100, so this addresses a place in
        // the first layout.
        var groupView = NetworkViewIds.GroupBase + 0 + group.groupIndex;
        // The joker at index 0 stands where 4C belongs. Moving it to the other end turns JK 5C 6C
        // into 5C 6C JK, and only then does the 4C of the next message fit in front.
        Assert.True(registry.DispatchCall(groupView, "SwitchFreeJoker", new object?[] { 0, true }));
        Assert.True(registry.DispatchCall(groupView, "AddCardsAnimationBroadcaster", NetworkPayload.WireArguments([t.Cards("4C"), null, other.ID, true])));
        t.DeckCards += 1;
        t.Settle();
        Assert.Equal("4C 5C 6C JK", string.Join(" ", group.SimpleCards.Select(CardNotation.Format)));
        Assert.Empty(transport.Calls);
        Assert.Equal(GameConstants.GameStatus.Inprogress, t.Match.GameStatus);
    }
}
