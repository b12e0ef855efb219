using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;
using RummyNine.Rules.Moves;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A hostile member of a room, speaking the hub with a client of our own: the room service relays the master's messages only
/// from the master, a seat's only from its player (or the master), the cut's only from the cutter, and answers everything
/// else with its reason; the room's messages reach every member in one numbered order.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class RefereeTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private Uri Server => fixture.Server.BaseAddress;

    private static readonly CardRecord Seven = new() { Name = "7", Suit = 39, Value = 7 };

    private async Task<(RawRoomPeer Master, RawRoomPeer Guest, RawRoomPeer Other)> RoomOfThree(string room)
    {
        var master = await RawRoomPeer.ConnectAsync(Server);
        var guest = await RawRoomPeer.ConnectAsync(Server);
        var other = await RawRoomPeer.ConnectAsync(Server);
        await master.CreateAsync(room);
        await guest.JoinAsync(room);
        await other.JoinAsync(room);
        return (master, guest, other);
    }

    [Fact]
    public async Task Every_masters_message_and_every_move_for_another_seat_from_a_guest_is_refused_with_its_reason_and_reaches_nobody()
    {
        var (master, guest, other) = await RoomOfThree("Forgers");
        await using var _m = master;
        await using var _g = guest;
        await using var _o = other;
        var (m, g, o) = (master.ActorNumber, guest.ActorNumber, other.ActorNumber);
        // The master names the third player as the hand's cutter.
        await master.Raise(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new[] { o, 2 });
        await RawRoomPeer.Eventually(() => guest.Received.Count == 1 && other.Received.Count == 1, "the hand's start everywhere");

        var forged = new (Func<Task> Send, string Reason)[]
        {
            (() => guest.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), [new[] { 0, 90, 90 }, 1, true]), RoomMessages.OnlyMaster),
            (() => guest.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.StartGame), [true]), RoomMessages.OnlyMaster),
            (() => guest.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.StartDealing), [g, true]), RoomMessages.OnlyMaster),
            (() => guest.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.MasterStartDealing), [g, true]), RoomMessages.NotTheCutter),
            (() => guest.Call(NetworkViewIds.FindingOpponentScreen, nameof(IFindingOpponentCalls.StartGame), [true]), RoomMessages.OnlyMaster),
            (() => guest.Call(NetworkViewIds.FindingOpponentScreen, nameof(IFindingOpponentCalls.Send_Updatelist), [new Dictionary<string, int> { ["x"] = 0 }]), RoomMessages.OnlyMaster),
            (() => guest.Raise(EVENT_CODES.FINDIND_OPPONENT_TIMER, 0), RoomMessages.OnlyMaster),
            (() => guest.Raise(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new[] { g, 1 }), RoomMessages.OnlyMaster),
            (() => guest.Raise(EVENT_CODES.SEQ_GROUP_INDEX, 5), RoomMessages.OnlyMaster),
            (() => guest.Call(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), [0, m, 0]), RoomMessages.NotYourSeat),
            (() => guest.Call(NetworkViewIds.SeatBase + 2, nameof(ISeatCalls.AddCardInHand), [false, Seven, false, false, true, o]), RoomMessages.NotYourSeat),
            (() => guest.Call(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastGameLeft), [o]), RoomMessages.OnlyMaster),
            (() => guest.Call(NetworkViewIds.StockPile, nameof(IPileCalls.CreateNewCard), [Seven, m, 10, true]), RoomMessages.NotYourSeat),
            (() => guest.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), [o, Seven, 2, 0]), RoomMessages.NotYourSeat),
            (() => guest.Call(NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.CuttingAnimation), [true, 20, 1, true]), RoomMessages.NotTheCutter),
            (() => guest.Call(NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.DealCards), [true]), RoomMessages.NotTheCutter),
        };
        foreach (var (send, _) in forged) await send();
        await RawRoomPeer.Eventually(() => guest.Refusals.Count == forged.Length, "a refusal for every forged message");
        Assert.Equal(forged.Select(f => f.Reason), guest.Refusals);

        // What each may send goes through: the cutter's cut, the guest's own score, the master's move for the guest's seat.
        // Each made on the table the one before it changed.
        await other.Call(NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.CuttingAnimation), [true, 20, 1, true]);
        await RawRoomPeer.Eventually(() => guest.Received.Count == 2, "the cut");
        await guest.Call(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), [5, g, 0]);
        await RawRoomPeer.Eventually(() => master.Received.Count == 2, "the guest's own score");
        await master.Call(NetworkViewIds.SeatBase, nameof(ISeatCalls.AddCardInHand), [true, Seven, false, false, true, g]);
        await RawRoomPeer.Eventually(() => other.Received.Count == 3, "the allowed messages");
        Assert.Equal([(o, nameof(ICuttingPanelCalls.CuttingAnimation)), (g, nameof(ISeatCalls.BroadCastScore))], master.Received.Select(r => (r.Sender, r.Method)));
        // The third player never saw one of the forged messages: only the hand's start, the guest's own score and the master's move.
        Assert.Equal([(m, (string?)null), (g, nameof(ISeatCalls.BroadCastScore)), (m, nameof(ISeatCalls.AddCardInHand))], other.Received.Select(r => (r.Sender, r.Method)));
        Assert.Empty(master.Refusals);
        Assert.Empty(other.Refusals);
    }

    [Fact]
    public async Task Every_member_receives_the_rooms_messages_in_one_numbered_order_whoever_sent_them()
    {
        var (a, b, c) = await RoomOfThree("OneOrder");
        await using var _a = a;
        await using var _b = b;
        await using var _c = c;
        // Three senders at once, to the whole room (each receives its own too); the meld sound is no move, so none is refused.
        await Task.WhenAll(new[] { a, b, c }.Select(async p =>
        {
            for (var i = 0; i < 20; i++)
                await p.Hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), EVENT_CODES.PLAY_MELD_SOUND, PayloadCodec.Encode(i), RoomReceivers.All, 0L);
        }));
        await RawRoomPeer.Eventually(() => new[] { a, b, c }.All(p => p.Received.Count == 60), "every message everywhere");
        var orders = new[] { a, b, c }.Select(p => p.Received.Select(r => (r.Sequence, r.Sender, r.Content)).ToList()).ToList();
        Assert.Equal(orders[0], orders[1]);
        Assert.Equal(orders[0], orders[2]);
        Assert.Equal(orders[0].Select(x => x.Sequence).Order(), orders[0].Select(x => x.Sequence));
        Assert.Equal(60, orders[0].Select(x => x.Sequence).Distinct().Count());
    }

    [Fact]
    public async Task A_move_made_on_a_table_another_player_has_changed_since_is_refused_and_one_made_on_the_newer_table_is_not()
    {
        var (a, b, c) = await RoomOfThree("Stale");
        await using var _a = a;
        await using var _b = b;
        await using var _c = c;
        await a.Call(NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), [0]);
        await RawRoomPeer.Eventually(() => b.Received.Count == 1, "the first move");
        var first = b.LastSequence;
        // The third player's chat is no move: it makes nothing stale.
        await c.Raise(EVENT_CODES.PLAY_MELD_SOUND, 0);
        // Made before the first move had arrived (on the table numbered 0): refused, and nobody sees it.
        await b.Call(NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), [0], basedOn: 0);
        await RawRoomPeer.Eventually(() => b.Refusals.Count == 1, "the stale move's refusal");
        Assert.Equal(RoomMessages.StaleTable, b.Refusals.Single());
        // The same move made on the newer table goes through; so does a sender's next move on its own last one.
        await b.Call(NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), [0], basedOn: first);
        await b.Call(NetworkViewIds.DiscardPile, nameof(IPileCalls.AddCard), [Seven, false, true], basedOn: first);
        await RawRoomPeer.Eventually(() => c.Received.Count(r => r.Sender == b.ActorNumber) == 2, "the moves on the newer table");
        Assert.Single(b.Refusals);
        // The first player hears the chat and the two moves (each member in its own time), never the stale one.
        await RawRoomPeer.Eventually(() => a.Received.Count >= 3, "the others' messages at the first player");
        Assert.Equal(3, a.Received.Count);
    }

    [Fact]
    public async Task The_masters_end_of_a_stalled_hand_is_relayed_though_the_next_player_moved_before_it_arrived()
    {
        var (master, next, other) = await RoomOfThree("StalledRace");
        await using var _m = master;
        await using var _n = next;
        await using var _o = other;
        await master.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.LoadNextTurn), [true]);
        await RawRoomPeer.Eventually(() => next.Received.Count == 1 && other.Received.Count == 1, "the end of the turn");
        var turnEnded = next.LastSequence;
        // The next player takes on the turn's end; the master, deciding on the same table that the hand has stalled, sent
        // its end before that take reached it. The master has already ended the hand on its own table: were its end
        // refused, the others would play on in a hand the master has left.
        await next.Call(NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), [0], basedOn: turnEnded);
        await RawRoomPeer.Eventually(() => other.Received.Count == 2, "the next player's take");
        await master.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), [new[] { 5, 6, 7 }, 1, true], basedOn: turnEnded);

        await RawRoomPeer.Eventually(() => other.Received.Count == 3 && next.Received.Count == 2, "the end of the stalled hand everywhere");
        Assert.Empty(master.Refusals);
    }

    [Fact]
    public async Task A_guests_forged_end_of_hand_start_and_scores_reach_no_table_and_the_match_plays_on_to_its_end()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 1, tournament: false, room: "Intruder");
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.shuffledCards.Count > 0),
            "the hand in play");
        // A guest who joined the running room.
        await using var intruder = await RawRoomPeer.ConnectAsync(Server);
        await intruder.JoinAsync("Intruder");
        var masterId = table.Master.Read(x => x.Session.LocalActorNumber);
        var forged = new Func<Task>[]
        {
            () => intruder.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), [new[] { 0, 80, 80 }, 1, true]),
            () => intruder.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.StartGame), [true]),
            () => intruder.Call(NetworkViewIds.FindingOpponentScreen, nameof(IFindingOpponentCalls.StartGame), [true]),
            () => intruder.Call(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), [99, masterId, 1]),
            () => intruder.Raise(EVENT_CODES.FINDIND_OPPONENT_TIMER, 0),
            // A player's moves that name no seat: the intruder has none at this table.
            () => intruder.Call(NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), [0]),
            () => intruder.Call(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.LoadNextTurn), [true]),
        };
        foreach (var send in forged) await send();
        await RawRoomPeer.Eventually(() => intruder.Refusals.Count == forged.Length, "a refusal for each forged message");
        Assert.Equal([RoomMessages.OnlyMaster, RoomMessages.OnlyMaster, RoomMessages.OnlyMaster, RoomMessages.NotYourSeat, RoomMessages.OnlyMaster,
            RoomMessages.NoSeat, RoomMessages.NoSeat], intruder.Refusals);

        await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 90);
        var first = table.Hands[table.Master][0];
        Assert.All(table.Hands.Values, h => Assert.Equal(first, h[0]));
        Assert.True(table.All(c => c.Match.StalledReason == StalledHandReason.None && c.Match.GetPlayerByID(masterId)!.isPerfectHand == false));
        // Every relayed message reached the intruder too, in the room's order.
        Assert.Equal(intruder.Received.Select(r => r.Sequence).Order(), intruder.Received.Select(r => r.Sequence));
    }

    [Fact]
    public async Task A_client_does_not_run_a_masters_message_or_another_seats_move_that_a_faulty_server_let_through()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 0, tournament: false, room: "Faulty");
        var guest = table.Clients[1];
        var guestId = guest.Read(x => x.Session.LocalActorNumber);
        var masterId = table.Master.Read(x => x.Session.LocalActorNumber);
        var status = table.Master.Read(x => x.Match.GameStatus);
        table.Master.Do(_ =>
        {
            var registry = NetworkViewRegistry.Instance;
            // As if the room had relayed them from the guest.
            Assert.False(registry.DispatchCall(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), [new[] { 0, 80 }, 1, true], guestId));
            Assert.False(registry.DispatchCall(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), [99, masterId, 0], guestId));
            Assert.False(registry.DispatchEvent(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new[] { guestId, 1 }, guestId));
            // A member without a seat at this table takes no card.
            Assert.False(registry.DispatchCall(NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), [0], guestId + 5));
            // The cut is the cutter's as the table holds it (a table rebuilt after a comeback never saw the hand's start).
            var match = table.Master.Match;
            match.matchData.cuttingPlayerIndex = match.InGamePlayers.FindIndex(p => p.ID == guestId);
            Assert.True(registry.DispatchCall(NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.CuttingAnimation), [false, 0, 0, true], guestId));
            match.matchData.cuttingPlayerIndex = match.InGamePlayers.FindIndex(p => p.ID == masterId);
            Assert.False(registry.DispatchCall(NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.CuttingAnimation), [false, 0, 0, true], guestId));
            // The guest's own score is the guest's to send.
            Assert.True(registry.DispatchCall(NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), [7, guestId, 0], guestId));
        });
        Assert.Equal(status, table.Master.Read(x => x.Match.GameStatus));
        Assert.Equal(0, table.Master.Read(x => x.Match.GetPlayerByID(masterId)!.accumulatedScore));
        Assert.Equal(7, table.Master.Read(x => x.Match.GetPlayerByID(guestId)!.accumulatedScore));
    }

    [Fact]
    public async Task A_client_whose_move_was_made_on_a_table_that_had_changed_follows_the_masters_table()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 1, tournament: false, room: "Follow", turnTime: 120);
        await using var watcher = await RawRoomPeer.ConnectAsync(Server);
        await watcher.JoinAsync("Follow");
        foreach (var client in table.Clients)
            client.Do(_ =>
            {
                foreach (var pilot in client.Scene.Root.GetComponentsInChildren<HumanSeatAutopilot>(true)) pilot.Enabled = false;
            });
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.shuffledCards.Count > 0)
            && table.TablesEqual(), "the hand in play");
        var (master, other) = (table.Master, table.Clients[1]);
        var otherId = other.Read(x => x.Session.LocalActorNumber);
        var seen = watcher.Received.Count;
        var refusals = new List<string>();
        other.Do(s => s.MessageRefused += refusals.Add);
        // The master lays a card; the other client has not run that yet (it is not ticked) when it lays one of its own.
        var mastersCard = CardNotation.ParseMany("KS")[0];
        master.Do(_ => master.Match.discardedCards.AddCard(mastersCard, true, false));
        await RawRoomPeer.Eventually(() => watcher.Received.Count > seen, "the master's card numbered by the room");
        // The watcher stays: it has no seat, so the master does not wait for a mark of it before it writes its table down.
        other.Do(_ => other.Match.discardedCards.AddCard(CardNotation.ParseMany("QH")[0], true, false));

        await table.Until(() => refusals.Contains(RoomMessages.StaleTable) && other.Read(x => !x.Match.IsCatchingUp) && table.TablesEqual(),
            "the other client to follow the master's table");
        Assert.Equal(CardNotation.Format(mastersCard), other.Read(x => CardNotation.Format(x.Match.discardedCards.CardOnTop)));
        Assert.DoesNotContain(watcher.Received, r => r.Sender == otherId && r.Method == nameof(IPileCalls.AddCard));
    }

    /// <summary>Sends a call through a game client's own connection to the room, as a modified client would, past its table.</summary>
    private static void Forge(OnlineClient c, int view, string method, params object?[] args) =>
        c.Do(_ => NetworkViewRegistry.Instance.Transport!.SendCall(view, method, NetworkTargets.Others,
            args.Select(a => a is CardRecord or CardListRecord or GroupKindRecord ? RummyNine.Game.Persistence.RecordMapping.FromWire(a) : a).ToArray()));

    private static void Pilot(OnlineClient c, bool on) => c.Do(_ =>
    {
        foreach (var pilot in c.Scene.Root.GetComponentsInChildren<HumanSeatAutopilot>(true)) pilot.Enabled = on;
    });

    [Fact]
    public async Task A_seated_players_moves_the_rules_forbid_are_refused_with_the_rules_reason_reach_nobody_and_the_match_plays_on()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 1, tournament: false, room: "Cheat", turnTime: 120);
        var cheat = table.Clients[1];
        var h = cheat.Read(x => x.Session.LocalActorNumber);
        var m = table.Master.Read(x => x.Session.LocalActorNumber);
        Pilot(cheat, false);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.shuffledCards.Count > 0)
            && table.TablesEqual(), "the hand in play");
        // Watching from a seatless member that joined the running room: it receives every message the room relays.
        await using var watcher = await RawRoomPeer.ConnectAsync(Server);
        await watcher.JoinAsync("Cheat");
        var refusals = new List<string>();
        cheat.Do(s => s.MessageRefused += refusals.Add);
        CardRecord Wire(RummyNine.Rules.Cards.Card card) => RummyNine.Game.Persistence.RecordMapping.ToWire(card);
        int Turn() => table.Master.Read(x => x.Match.CurrentPlayer.ID);
        var expected = new List<string>();
        var forged = new List<(int View, string Method)>();
        void Expect(string reason, int view, string method, params object?[] args)
        {
            expected.Add(reason);
            forged.Add((view, method));
            Forge(cheat, view, method, args);
        }
        async Task Answered(string what)
        {
            // Only the cheat's client runs meanwhile: the others make no move that would make its forged ones stale first.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (cheat.Read(_ => refusals.Count) < expected.Count && clock.Elapsed.TotalSeconds < 20)
            {
                cheat.Tick();
                await Task.Delay(1);
            }
            var referee = await fixture.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<RummyNine.Server.Rooms.Grains.IRoomGrain>("Cheat").Report();
            // A meld's refusal names what the cards show after the rules' reason.
            var got = cheat.Read(_ => refusals.ToList());
            Assert.True(got.Count == expected.Count && got.Zip(expected).All(x => x.First.StartsWith(x.Second, StringComparison.Ordinal)), $"{what}: expected\n  {string.Join("\n  ", expected)}\ngot\n  "
                + string.Join("\n  ", cheat.Read(_ => refusals.ToList())) + $"\nroom's table: following {referee.Following} ({referee.NotFollowingReason})");
            // A client whose move the room refused follows the master's table again before it plays on.
            await table.Until(() => cheat.Read(x => !x.Match.IsCatchingUp) && table.TablesEqual(), "the cheat's table to settle after " + what);
        }

        // Out of turn (a take, a discard): its first turn is played for it by its own controls, so the table is at another player's turn.
        if (Turn() == h)
        {
            Pilot(cheat, true);
            await table.Until(() => Turn() != h && table.TablesEqual(), "the cheat's first turn to pass");
            Pilot(cheat, false);
        }
        await table.Until(() => Turn() != h && table.TablesEqual(), "another player's turn");
        var held = cheat.Read(x => x.Match.MyPlayer.inHandCards!.Select(Wire).ToList());
        var stockTop = cheat.Read(x => x.Match.shuffledCards.Count - 1);
        Expect(RuleRefusalTexts.Of(Refusal.NotYourTurn), NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), stockTop);
        Expect(RuleRefusalTexts.Of(Refusal.NotYourTurn), NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), h, held[0], 2, held.Count - 1);
        // For another seat: the room's roles refuse it before the rules see it.
        Expect(RoomMessages.NotYourSeat, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), m, held[0], 2, 8);
        await Answered("the out-of-turn refusals");

        await table.Until(() => Turn() == h && table.TablesEqual(), "the cheat's turn");
        held = cheat.Read(x => x.Match.MyPlayer.inHandCards!.Select(Wire).ToList());
        // A discard before a take.
        Expect(RuleRefusalTexts.Of(Refusal.NotTakenYet), NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), h, held[0], 2, held.Count - 1);
        await Answered("the discard before a take");
        // The cheat takes from the stock with its own controls, then tries the rest.
        cheat.Do(_ =>
        {
            cheat.Match.shuffledCards.OnPointerDown();
            cheat.Match.shuffledCards.OnClick();
        });
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(h)!.GetCardsinHand() == held.Count + 1) && table.TablesEqual(), "the take everywhere");
        held = cheat.Read(x => x.Match.MyPlayer.inHandCards!.Select(Wire).ToList());
        var notHeld = table.Master.Read(x => Wire(x.Match.MyPlayer.inHandCards![0]));
        stockTop = cheat.Read(x => x.Match.shuffledCards.Count - 1);
        Expect(RuleRefusalTexts.Of(Refusal.AlreadyTaken), NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), stockTop);
        Expect(RuleRefusalTexts.Of(Refusal.CardNotInHand), NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), h, notHeld, 2, held.Count - 1);
        var nonMeld = NonMeld(held);
        Expect(RuleRefusalTexts.Of(Refusal.NotAMeld), NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.AddCardsAnimationBroadcaster), GroupKindRecord.Sequence,
            new CardListRecord { Cards = nonMeld }, null, h, 0, true);
        await Answered("the refusals of the cheat's turn");
        // Forged scores and a forged end of the hand.
        expected.Add(RoomMessages.OnlyMaster);
        Forge(cheat, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), new[] { 0, 90, 90 }, 1, true);
        await Answered("the forged end of the hand");
        Forge(cheat, NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), 99, h, 1);
        await table.Until(() => cheat.Read(_ => refusals.Count) > expected.Count, "the forged score's refusal");
        Assert.True(RoomMessages.IsRulesRefusal(cheat.Read(_ => refusals[^1])), cheat.Read(_ => refusals[^1]));

        // The cheat plays on with its own controls; the match goes to its end with every table the same.
        Pilot(cheat, true);
        await table.Until(() => table.Hands.Values.All(x => x.Count == 1), "the end of the hand", seconds: 120);
        Assert.Single(table.Hands.Values.Select(x => x[0]).Distinct());
        // None of the forged messages reached another member.
        Assert.DoesNotContain(watcher.Received, r => r.Sender == h && (r.Method == nameof(ISeatCalls.BroadCastScore)
            || r.Method == nameof(IMatchManagerCalls.EndStalledHand) || (r.Method == nameof(IMatchManagerCalls.AddCardsAnimationBroadcaster)
                && ((object?[])r.Content!)[1] is CardListRecord l && l.Cards.Select(c => c.Name + c.Suit).SequenceEqual(nonMeld.Select(c => c.Name + c.Suit)))));
        var report = await fixture.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<RummyNine.Server.Rooms.Grains.IRoomGrain>("Cheat").Report();
        Assert.Equal(expected.Count(RoomMessages.IsRulesRefusal) + 1, report.MovesRefused);
        Assert.False(report.LostDuringMatch, report.NotFollowingReason);
    }

    [Fact]
    public async Task A_seated_players_message_that_contradicts_the_rooms_table_reaches_nobody_though_the_table_stops_judging_the_hand()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 1, tournament: false, room: "Liar", turnTime: 120);
        var liar = table.Clients[1];
        var h = liar.Read(x => x.Session.LocalActorNumber);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.shuffledCards.Count > 0)
            && table.TablesEqual(), "the hand in play");
        await using var watcher = await RawRoomPeer.ConnectAsync(Server);
        await watcher.JoinAsync("Liar");
        var refusals = new List<string>();
        liar.Do(s => s.MessageRefused += refusals.Add);
        // Its hand shown gaining a card the table never gave it (the master's first card).
        var card = table.Master.Read(x => RummyNine.Game.Persistence.RecordMapping.ToWire(x.Match.MyPlayer.inHandCards![0]));
        Forge(liar, NetworkViewIds.SeatBase, nameof(ISeatCalls.AddCardInHand), true, card, false, false, true, h);
        await table.Until(() => liar.Read(_ => refusals.Count) == 1, "the contradiction's refusal");
        Assert.Equal(RuleRefusalTexts.Disagrees, liar.Read(_ => refusals[0]));
        await table.Until(() => table.Hands.Values.All(x => x.Count == 1), "the end of the hand", seconds: 120);
        Assert.Single(table.Hands.Values.Select(x => x[0]).Distinct());
        Assert.DoesNotContain(watcher.Received, r => r.Sender == h && r.Method == nameof(ISeatCalls.AddCardInHand)
            && ((object?[])r.Content!)[1] is CardRecord c && c.Name == card.Name && c.Suit == card.Suit && ((object?[])r.Content!)[0] is true);
        var report = await fixture.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<RummyNine.Server.Rooms.Grains.IRoomGrain>("Liar").Report();
        // The room's table lost that hand: the match's result is the members' then.
        Assert.True(report.LostDuringMatch);
    }

    /// <summary>Three held cards that make no sequence and no set.</summary>
    private static List<CardRecord> NonMeld(List<CardRecord> held)
    {
        var rules = new RummyNine.Rules.Cards.MeldRules(new RummyNine.Rules.TableSettings());
        for (var a = 0; a < held.Count; a++)
            for (var b = a + 1; b < held.Count; b++)
                for (var c = b + 1; c < held.Count; c++)
                {
                    var trial = new[] { held[a], held[b], held[c] };
                    if (trial.Any(x => x.Suit == 52)) continue;
                    if (!rules.TryMeld(trial.Select(x => new RummyNine.Rules.Cards.Card(x.Name, (RummyNine.Rules.Cards.Card.Suites)x.Suit, x.Value)).ToList()).IsMeld)
                        return trial.ToList();
                }
        throw new InvalidOperationException("every three held cards make a meld");
    }
}
