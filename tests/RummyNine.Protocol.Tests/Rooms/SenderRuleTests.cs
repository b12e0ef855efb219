/*
 * Checks who may send each room message and which arguments it may carry. SenderRule.Check weighs
 * the sender against the master, the seat named and the cutter, and answers null to let the
 * message through or the refusal text to stop it. For calls, NetworkedObjects.ShapeOf finds a
 * shape by view id and method name, and the tests read the rule, the move flag, the seat and any
 * argument mismatch from it. For events, EventSenders gives the rule, the move flag and the cutter
 * from the event code.
 */
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Tests.Rooms;

/// <summary>Who may send what, and the argument types the relay and the clients accept, as the call interfaces declare them.</summary>
public sealed class SenderRuleTests
{
    /// <summary>
    /// Three different actor numbers, none of them 0, which the rows use where no seat is named.
    /// Under the Seat rule, sender 2 naming seat 3 is neither that seat nor master 1 and is
    /// refused, while master 1 may name seat 2.
    /// </summary>
    private const int Master = 1, Cutter = 3, Guest = 2;

    // sender, the seat the message names, expected refusal
    [Theory]
    [InlineData(Sender.Master, Master, 0, null)]
    [InlineData(Sender.Master, Guest, 0, RoomMessages.OnlyMaster)]
    [InlineData(Sender.Seat, Guest, Guest, null)]
    [InlineData(Sender.Seat, Master, Guest, null)]
    [InlineData(Sender.Seat, Guest, Cutter, RoomMessages.NotYourSeat)]
    [InlineData(Sender.Cutter, Cutter, 0, null)]
    [InlineData(Sender.Cutter, Master, 0, null)]
    [InlineData(Sender.Cutter, Guest, 0, RoomMessages.NotTheCutter)]
    [InlineData(Sender.Player, Guest, 0, null)]
    public void A_rule_lets_through_only_its_senders(Sender rule, int sender, int seat, string? refusal) =>
        Assert.Equal(refusal, new SenderRule(rule).Check(sender, Master, seat, Cutter));

    /// <summary>
    /// With the cutter given as 0, actor 3 matches neither it nor master 1, so even the usual
    /// cutter is refused.
    /// </summary>
    [Fact]
    public void With_no_cutter_named_only_the_master_may_cut() =>
        Assert.Equal(RoomMessages.NotTheCutter, new SenderRule(Sender.Cutter).Check(Cutter, Master, 0, cutter: 0));

    /// <summary>
    /// The view id matters as much as the method name: StartGame is a move on the match manager but
    /// not on the finding-opponent screen. An id such as SeatBase + 4 must find the seat calls just
    /// as SeatBase does. Rules follow the declaration, not the method's name: MasterStartDealing
    /// belongs to the cutter.
    /// </summary>
    [Theory]
    [InlineData(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), Sender.Master, true)]
    [InlineData(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.StartGame), Sender.Master, true)]
    [InlineData(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.MasterStartDealing), Sender.Cutter, true)]
    [InlineData(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.LoadNextTurn), Sender.Player, true)]
    [InlineData(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.RequestTableSnapshot), Sender.Seat, false)]
    [InlineData(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.SendTableSnapshot), Sender.Master, false)]
    [InlineData(NetworkViewIds.FindingOpponentScreen, nameof(IFindingOpponentCalls.StartGame), Sender.Master, false)]
    [InlineData(NetworkViewIds.SeatBase + 4, nameof(ISeatCalls.BroadCastScore), Sender.Seat, false)]
    [InlineData(NetworkViewIds.SeatBase + 4, nameof(ISeatCalls.AddCardInHand), Sender.Seat, true)]
    [InlineData(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastBotDiscardingAnimation), Sender.Master, true)]
    [InlineData(NetworkViewIds.DiscardPile, nameof(IPileCalls.CreateNewCard), Sender.Seat, true)]
    [InlineData(NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.DealCards), Sender.Cutter, true)]
    public void Each_call_has_the_sender_rule_of_its_interface_and_says_whether_it_changes_the_table(int view, string method, Sender sender, bool move)
    {
        // The null-forgiving mark checks nothing at run time; a call with no shape would fail on
        // the next line with a null reference.
        var shape = NetworkedObjects.ShapeOf(view, method)!;
        Assert.Equal(sender, shape.Rule.Sender);
        Assert.Equal(move, shape.IsMove);
    }

    [Fact]
    public void A_seats_call_reads_the_seat_from_the_argument_its_interface_names()
    {
        var score = NetworkedObjects.ShapeOf(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore))!;
        // The numbers all differ, so reading the wrong position shows: the seat is the second
        // argument, 7, not the score 90 before it.
        Assert.Equal(7, score.SeatOf([90, 7, 0]));
        var take = NetworkedObjects.ShapeOf(NetworkViewIds.StockPile, nameof(IPileCalls.CreateNewCard))!;
        // Both 4 and 10 are integers, so the type alone could not pick out the seat.
        Assert.Equal(4, take.SeatOf([new CardRecord(), 4, 10, true]));
    }

    /// <summary>
    /// AddCard declares a card and two booleans. Positions in the messages count from 0, types
    /// appear under their runtime names such as Int32, and null is called nothing. A null
    /// expectation means the arguments fit.
    /// </summary>
    public static TheoryData<object?[], string?> AddCardArguments => new()
    {
        { [new CardRecord { Name = "7", Suit = 39, Value = 7 }, true, true], null },
        { [7, true, true], "argument 0 is Int32, CardRecord expected" },
        { [null, true, true], "argument 0 is nothing, CardRecord expected" },
        { [new CardRecord(), "yes", true], "argument 1 is String, Boolean expected" },
        { [new CardRecord(), true], "2 arguments, 3 expected" },
    };

    [Theory]
    [MemberData(nameof(AddCardArguments))]
    public void Arguments_must_be_of_the_types_the_interface_declares(object?[] args, string? mismatch) =>
        Assert.Equal(mismatch, NetworkedObjects.ShapeOf(NetworkViewIds.StockPile, nameof(IPileCalls.AddCard))!.Mismatch(args));

    [Fact]
    public void Only_an_argument_the_interface_lets_be_nothing_may_be_nothing()
    {
        // The second argument is null in both calls below; only the first changes from a list to
        // null, so the refusal must come from that position.
        var add = NetworkedObjects.ShapeOf(NetworkViewIds.GroupBase, nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster))!;
        Assert.Null(add.Mismatch([new CardListRecord(), null, 2, true]));
        Assert.NotNull(add.Mismatch([null, null, 2, true]));
    }

    /// <summary>
    /// The sender rule and the move flag are separate facts: any player may send both a last move
    /// and a chat message, but only the former counts as a move.
    /// </summary>
    [Theory]
    [InlineData(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, Sender.Master, true)]
    [InlineData(EVENT_CODES.FINDIND_OPPONENT_TIMER, Sender.Master, false)]
    [InlineData(EVENT_CODES.SEND_SHUFFLED_DECKS, Sender.Master, true)]
    [InlineData(EVENT_CODES.SEND_LAST_MOVE, Sender.Player, true)]
    [InlineData(EVENT_CODES.SEND_MESSAGE, Sender.Player, false)]
    public void Each_event_has_its_sender_rule(byte code, Sender sender, bool move)
    {
        Assert.Equal(sender, EventSenders.RuleOf(code).Sender);
        Assert.Equal(move, EventSenders.IsMove(code));
    }

    [Fact]
    public void The_hands_start_names_its_cutter_first()
    {
        // The same payload is given as int[] and as object?[] because an int[] cannot be cast to
        // an object array, so both forms have to be read. In each, the first element, 3, is the
        // cutter.
        Assert.Equal(3, EventSenders.CutterOf(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new[] { 3, 2 }));
        Assert.Equal(3, EventSenders.CutterOf(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new object?[] { 3, 2 }));
        // An event that names no cutter gives 0 even when its payload looks the same, and 0 is the
        // value the cutter rule was given above for no cutter.
        Assert.Equal(0, EventSenders.CutterOf(EVENT_CODES.SEND_LAST_MOVE, new[] { 3, 2 }));
    }
}
