/*
 * Fixes the behaviour of the match settings record and, in the second class, of the last move and
 * the rejoin record. The objects are built in memory and given their surroundings as delegates or
 * properties, such as the log, the economy, the seat counter and the random source, so no match
 * has to run; only two fee tests enter a scene. The copy tests share RoomRecord and split the
 * settings into those a joiner takes over and those it keeps. Several tests change one object
 * after copying to prove that nothing is shared.
 */
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Tests.Match.Data;

public class MatchDataTests
{
    /// <summary>
    /// These defaults also matter to a joining player: the fields that Copy leaves out, such as the
    /// scoring constants, stay at these values unless they are set in another way.
    /// </summary>
    [Fact]
    public void A_new_record_holds_the_initial_settings()
    {
        var data = new MatchData();
        Assert.Equal(MatchData.GameType.Single, data.gameType);
        Assert.Equal(MatchData.GameMode.PracticeOffile, data.gameMode);
        Assert.Null(data.roomName);
        Assert.Null(data.roomPassword);
        Assert.False(data.IsInviteOnly);
        Assert.Equal(5, data.correctCutScore);
        Assert.Equal(10, data.perfectHandScore);
        Assert.Equal(300f, data.pingLimit);
        Assert.Equal(15, data.pingWarningDelay);
        Assert.Equal(0, data.cuttingPlayerIndex);
        Assert.Equal(0, data.numberOfPlayer);
        Assert.False(data.useJokerInSet);
        Assert.False(data.useJokerInSequence);
        Assert.Equal(0, data.matchNumber);
        Assert.Equal(100, data.loosingScore);
        Assert.Equal(9, data.startingCardsCount);
        Assert.Equal(0, data.findingOpponentsWait);
        Assert.Empty(data.bots);
        Assert.Equal(0, data.TurnIndex);
        Assert.Equal(0, data.turnTime);
        // The same five-number form that SetFromString reads back in RoomRecord.
        Assert.Equal("11|10|10|10|11", data.honorCards.ToString());
    }

    /// <summary>
    /// A private room counts as online too, so code that means public rooms only has to check
    /// IsOnlinePrivate as well.
    /// </summary>
    [Theory]
    [InlineData(MatchData.GameMode.PracticeOffile, false, false, false)]
    [InlineData(MatchData.GameMode.Online, true, false, false)]
    [InlineData(MatchData.GameMode.OnlinePrivate, true, true, false)]
    [InlineData(MatchData.GameMode.Tutorial, false, false, true)]
    public void The_mode_tells_online_private_and_tutorial(MatchData.GameMode mode, bool online, bool isPrivate, bool tutorial)
    {
        var data = new MatchData { gameMode = mode };
        Assert.Equal(online, data.IsOnline);
        Assert.Equal(isPrivate, data.IsOnlinePrivate);
        Assert.Equal(tutorial, data.IsTutorialMode);
    }

    /// <summary>
    /// The full truth table of an "or": one switch is enough.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Jokers_are_in_the_game_when_either_switch_is_on(bool inSequence, bool inSet, bool inGame)
    {
        Assert.Equal(inGame, new MatchData { useJokerInSequence = inSequence, useJokerInSet = inSet }.IsJokerInGame);
    }

    /// <summary>
    /// Negative numbers wrap upwards, so -1 at four seats gives 3, where the C# remainder would be
    /// -1. 13 at six seats gives 1. With no seats set there is nothing to divide by, and the number
    /// is stored as written.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(4, 5, 1)]
    [InlineData(4, 3, 3)]
    [InlineData(4, -1, 3)]
    [InlineData(6, 13, 1)]
    [InlineData(0, 7, 7)]
    [InlineData(0, -2, -2)]
    public void The_turn_index_is_stored_modulo_the_table_size(int seats, int written, int stored)
    {
        // The seat count has to be set before the turn index, because the wrap is done on writing.
        var data = new MatchData { numberOfPlayer = seats };
        data.TurnIndex = written;
        Assert.Equal(stored, data.TurnIndex);
    }

    [Fact]
    public void Writing_the_turn_index_and_the_invite_flag_logs_the_change()
    {
        var lines = new List<string>();
        var data = new MatchData { numberOfPlayer = 4, Log = lines.Add };
        data.TurnIndex = 2;
        data.TurnIndex = 5;
        data.IsInviteOnly = true;
        // The log shows the number as written, 5, while the record stores 5 mod 4 = 1. The old
        // value in each line is the stored one.
        Assert.Equal(["Setting Turn Index: 0 -> 2", "Setting Turn Index: 2 -> 5", "IsInviteOnly: False -> True"], lines);
        Assert.Equal(1, data.TurnIndex);
    }

    /// <summary>
    /// The limit itself is still in the game: 100 against 100 stays, 101 is out.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    [InlineData(100, -5, false)]
    [InlineData(50, 51, true)]
    public void A_player_is_out_only_above_the_losing_score(int losing, int score, bool out_)
    {
        var lines = new List<string>();
        var data = new MatchData { loosingScore = losing, Log = lines.Add };
        Assert.Equal(out_, data.IsEliminating(score));
        Assert.Equal([$"{score} >= {losing}"], lines);
    }

    /// <summary>
    /// The first number is the entry fee, the second the price of one rejoin step. The three modes
    /// have different numbers so that a mix-up shows.
    /// </summary>
    private static EconomyManager Economy() => new()
    {
        PracticeOffline = new MatchEconomy(10, 5),
        PublicOnline = new MatchEconomy(100, 50),
        PrivateOnline = new MatchEconomy(200, 70),
    };

    /// <summary>
    /// The rejoin fee grows with the count: the third costs 3 x 5 = 15 in practice, 3 x 50 = 150
    /// online and 3 x 70 = 210 in a private room. A count of zero costs nothing in any mode.
    /// </summary>
    [Theory]
    [InlineData(MatchData.GameMode.PracticeOffile, 10, 15)]
    [InlineData(MatchData.GameMode.Online, 100, 150)]
    [InlineData(MatchData.GameMode.OnlinePrivate, 200, 210)]
    [InlineData(MatchData.GameMode.Tutorial, 0, 0)]
    public void Fees_come_from_the_modes_table_and_the_tutorial_is_free(MatchData.GameMode mode, int entry, int thirdRejoin)
    {
        var data = new MatchData { gameMode = mode, Economy = Economy() };
        Assert.Equal(entry, data.EntryFee);
        Assert.Equal(thirdRejoin, data.GetRejoinFee(3));
        Assert.Equal(0, data.GetRejoinFee(0));
    }

    [Fact]
    public void Without_an_economy_every_fee_is_zero()
    {
        // Inside a scene of its own without an economy: other tests may leave a table's scene current on this thread.
        using var _ = new Scene().Enter();
        // No Economy is given and the entered scene has none either, so both lookups come up empty
        // and the fees must be zero instead of throwing.
        var data = new MatchData { gameMode = MatchData.GameMode.Online };
        Assert.Equal(0, data.EntryFee);
        Assert.Equal(0, data.GetRejoinFee(2));
    }

    [Fact]
    public void The_fees_are_read_from_the_scenes_economy_when_none_is_given()
    {
        // Entered, not made current: the scene must not stay current for the next test on this thread.
        var scene = new Scene();
        using (scene.Enter())
        {
            // Placed under the entered scene's root, where the record can find it. The fees are
            // read inside the using block because the lookup depends on the scene being entered at
            // that moment.
            var economy = new GameObject("Economy", scene.Root).AddComponent<EconomyManager>();
            economy.PublicOnline = new MatchEconomy(100, 50);
            var data = new MatchData { gameMode = MatchData.GameMode.Online };
            Assert.Equal(100, data.EntryFee);
            Assert.Equal(150, data.GetRejoinFee(3));
        }
    }

    [Fact]
    public void Active_players_are_counted_by_the_match_engine()
    {
        var seatsLeft = new[] { false, true, false, false };
        // The record only calls the delegate and knows nothing of seats: three of the four flags
        // are false, which gives 3. Without a delegate the count is 0.
        var data = new MatchData { ActivePlayersCounter = () => seatsLeft.Count(left => !left) };
        Assert.Equal(3, data.ActivePlayers);
        Assert.Equal(0, new MatchData().ActivePlayers);
    }

    /// <summary>
    /// The expected texts are English, so the test relies on English being the language in use.
    /// </summary>
    [Fact]
    public void The_game_type_text_is_localized()
    {
        Assert.Equal("Tournament", new MatchData { gameType = MatchData.GameType.Tournament }.GameTypeString);
        Assert.Equal("Single Game", new MatchData { gameType = MatchData.GameType.Single }.GameTypeString);
    }

    /// <summary>
    /// A room in which each setting differs from the default of a new record. That way a copied
    /// field can be told from one left alone; a new field needs a value here that is not its
    /// default.
    /// </summary>
    private static MatchData RoomRecord()
    {
        var room = new MatchData
        {
            gameType = MatchData.GameType.Tournament,
            gameMode = MatchData.GameMode.OnlinePrivate,
            roomName = "ROOM42",
            roomPassword = "secret",
            correctCutScore = 7,
            perfectHandScore = 12,
            pingLimit = 500,
            pingWarningDelay = 20,
            cuttingPlayerIndex = 3,
            numberOfPlayer = 5,
            useJokerInSet = true,
            useJokerInSequence = true,
            matchNumber = 4,
            loosingScore = 150,
            startingCardsCount = 7,
            findingOpponentsWait = 30,
            turnTime = 40,
        };
        room.IsInviteOnly = true;
        // Written after the seat count, so 2 is wrapped at five seats and stays 2.
        room.TurnIndex = 2;
        room.honorCards.SetFromString("20|5|5|5|1");
        room.bots.Add(new MatchData.Bot { index = 3, name = "Ava", avatarIndex = 2, Level = 7 });
        room.bots.Add(new MatchData.Bot { index = 4, name = "Bo", avatarIndex = 1, Level = 2 });
        return room;
    }

    [Fact]
    public void A_joiner_takes_the_shared_settings_of_the_room()
    {
        var room = RoomRecord();
        var own = new MatchData();
        // A bot from before the join. Copy has to replace the list, so this one must be gone and
        // not stand in front of the room's bots.
        own.bots.Add(new MatchData.Bot { index = 1, name = "Old" });

        own.Copy(room);

        Assert.Equal(MatchData.GameType.Tournament, own.gameType);
        Assert.Equal(MatchData.GameMode.OnlinePrivate, own.gameMode);
        Assert.True(own.IsInviteOnly);
        Assert.Equal(5, own.numberOfPlayer);
        Assert.Equal(30, own.findingOpponentsWait);
        Assert.Equal(500f, own.pingLimit);
        Assert.Equal(20, own.pingWarningDelay);
        Assert.Equal(40, own.turnTime);
        Assert.True(own.useJokerInSet);
        Assert.True(own.useJokerInSequence);
        Assert.Equal("20|5|5|5|1", own.honorCards.ToString());
        Assert.Equal([3, 4], own.bots.Select(b => b.index));
        Assert.Equal(["Ava", "Bo"], own.bots.Select(b => b.name));
        Assert.Equal([7, 2], own.bots.Select(b => b.Level));
    }

    /// <summary>
    /// The other half of the split: Copy must not touch these fields. The room's values for them
    /// all differ from the joiner's, so an extra copied field fails here.
    /// </summary>
    [Fact]
    public void A_joiner_keeps_its_own_room_name_password_scoring_constants_and_counters()
    {
        var room = RoomRecord();
        var own = new MatchData { roomName = "mine", roomPassword = "pw", matchNumber = 1, cuttingPlayerIndex = 1, loosingScore = 120 };
        own.numberOfPlayer = 6;
        own.TurnIndex = 1;

        own.Copy(room);

        Assert.Equal("mine", own.roomName);
        Assert.Equal("pw", own.roomPassword);
        // Still the default 5 and, below it, 10, although the room has 7 and 12.
        Assert.Equal(5, own.correctCutScore);
        Assert.Equal(10, own.perfectHandScore);
        Assert.Equal(1, own.cuttingPlayerIndex);
        Assert.Equal(1, own.matchNumber);
        Assert.Equal(120, own.loosingScore);
        Assert.Equal(9, own.startingCardsCount);
        // The seat count went from 6 to the room's 5, but the joiner's turn index is kept and not
        // replaced by the room's 2.
        Assert.Equal(1, own.TurnIndex);
    }

    [Fact]
    public void A_joiner_shares_no_bot_with_the_room_record()
    {
        var room = RoomRecord();
        var own = new MatchData();
        own.Copy(room);
        // A new list alone would not be enough: each bot has to be a copy, or this level would
        // appear in the room's record too.
        own.bots[0].Level = 99;
        Assert.Equal(7, room.bots[0].Level);
    }

    [Fact]
    public void A_room_without_a_record_changes_nothing()
    {
        var own = new MatchData { turnTime = 30 };
        own.Copy(null);
        Assert.Equal(30, own.turnTime);
    }

    [Fact]
    public void Bot_messages_add_and_remove_by_slot_and_tell_the_tiles()
    {
        var data = new MatchData();
        var shown = new List<string>();
        data.BotAdded += bot => shown.Add($"show {bot.index} {bot.name}");
        data.BotRemoved += index => shown.Add($"clear {index}");

        data.AddBot(new MatchData.Bot { index = 2, name = "Ava" });
        data.AddBot(new MatchData.Bot { index = 3, name = "Bo" });
        // With toAdd off the message means removal, and only the slot counts: the name does not
        // match the bot stored there, yet it goes.
        data.AddBot(new MatchData.Bot { index = 2, name = "anything", toAdd = false });
        data.AddBot(new MatchData.Bot { index = 5, toAdd = false });

        Assert.Equal(["Bo"], data.bots.Select(b => b.name));
        // The event for slot 5 comes although no bot was there, so a handler of BotRemoved must
        // cope with an empty slot.
        Assert.Equal(["show 2 Ava", "show 3 Bo", "clear 2", "clear 5"], shown);
    }

    /// <summary>
    /// Only the index decides, so the same slot with another name is equal and the same name in
    /// another slot is not.
    /// </summary>
    [Fact]
    public void Bots_are_equal_by_slot()
    {
        var a = new MatchData.Bot { index = 1, name = "A" };
        Assert.True(a.Equals(new MatchData.Bot { index = 1, name = "B" }));
        Assert.False(a.Equals(new MatchData.Bot { index = 2, name = "A" }));
        Assert.False(a.Equals(null));
        // Adding is the default, so a message has to switch it off explicitly to remove a bot.
        Assert.True(new MatchData.Bot().toAdd);
    }

    /// <summary>
    /// The range asked for is four either side of the player's level, and a result below 1 is
    /// raised to 1: for player level 1, draws of -3 and 0 both give 1. At level 10 a draw of 6
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, -3, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 4, 4)]
    [InlineData(10, 6, 6)]
    [InlineData(10, 13, 13)]
    public void A_bots_level_is_drawn_near_the_players_and_never_below_one_step(int player, int drawn, int level)
    {
        var bot = new MatchData.Bot();
        (int, int) asked = default;
        // Stands in for the random source: it notes the bounds it was asked for and returns the
        // chosen number.
        bot.SetLevel(player, (min, max) => { asked = (min, max); return drawn; });
        Assert.Equal((player - 4, player + 4), asked);
        Assert.Equal(level, bot.Level);
    }

    /// <summary>
    /// Level 1 asks for the range -3 to 5, whose upper end is not drawn. The eight values -3 to 4
    /// come out as 1 to 4, with 1 by far the most frequent. The seed is fixed, so the 500 draws are
    /// the same on each run.
    /// </summary>
    [Fact]
    public void SetLevel_of_one_gives_one_to_four_with_the_scenes_random_source()
    {
        var random = new SceneRandom(7);
        var levels = new HashSet<int>();
        var bot = new MatchData.Bot();
        for (var i = 0; i < 500; i++)
        {
            bot.SetLevel(1, random.Range);
            levels.Add(bot.Level);
        }
        Assert.Equal([1, 2, 3, 4], levels.Order());
    }

    [Fact]
    public void Game_statuses_seven_to_nine_are_a_match_in_progress()
    {
        var running = Enum.GetValues<GameConstants.GameStatus>().Where(GameConstants.IsInProgress);
        // GetValues returns the members in order of their numbers, so this also fixes the order of
        // the three. A new status placed among them would change the list and fail the test.
        Assert.Equal([GameConstants.GameStatus.Inprogress, GameConstants.GameStatus.CuttingCards, GameConstants.GameStatus.DealingCards], running);
        Assert.Equal(9, (int)GameConstants.GameStatus.DealingCards);
        Assert.Equal(2, GameConstants.LastJokerMoved);
    }
}

/// <summary>
/// Both records travel between players or are kept for later, so the tests centre on copies that do
/// not change when the source does.
/// </summary>
public class LastMoveAndRejoinTests
{
    [Fact]
    public void A_last_move_holds_clones_and_its_own_position_list()
    {
        var cards = CardNotation.ParseMany("3C JK 5C");
        // A joker carries the card it stands for as a nested object, which a shallow copy of the
        // joker would share.
        cards[1].jokerInfo = new Card("4", Card.Suites.Clubs, 4);
        var positions = new List<int> { 0, 1, 2 };

        var move = new LastMove("Ann", "melded", cards, positions);
        // Changes the source card and the source list after the move was made; the move must still
        // show 3C and three positions.
        cards[0].Set("9", Card.Suites.Hearts, 9);
        positions.Add(7);

        Assert.Equal("Ann", move.playerName);
        Assert.Equal("melded", move.action);
        Assert.Equal("3C JK 5C", string.Join(" ", move.cards.Select(CardNotation.Format)));
        Assert.NotSame(cards[1].jokerInfo, move.cards[1].jokerInfo);
        Assert.Equal([0, 1, 2], move.newCards);
    }

    /// <summary>
    /// Null means empty lists, never the ones from the move before. They are new objects, not the
    /// old ones cleared, so whoever still holds the old list keeps its three cards.
    /// </summary>
    [Fact]
    public void A_move_without_cards_or_positions_never_keeps_the_previous_lists()
    {
        var move = new LastMove("Ann", "melded", CardNotation.ParseMany("3C 4C 5C"), [0, 1, 2]);
        var oldCards = move.cards;
        move.Set("Bo", "discarded", null, null);
        Assert.Empty(move.cards);
        Assert.Empty(move.newCards);
        Assert.NotSame(oldCards, move.cards);
        Assert.Equal(3, oldCards.Count);
    }

    [Fact]
    public void Setting_from_another_move_shares_no_list()
    {
        var received = new LastMove("Bo", "discarded", CardNotation.ParseMany("KH"), [0]);
        var own = new LastMove();
        // Copies the lists and the cards in them, so a received move can be reused or changed
        // without altering this one.
        own.Set(received);
        Assert.Equal("Bo", own.playerName);
        Assert.NotSame(received.cards, own.cards);
        Assert.NotSame(received.cards[0], own.cards[0]);
        Assert.NotSame(received.newCards, own.newCards);
        Assert.Equal([0], own.newCards);
    }

    /// <summary>
    /// The method asks the match data whether it is online and hands the move to the send delegate
    /// once, or not at all.
    /// </summary>
    [Theory]
    [InlineData(MatchData.GameMode.PracticeOffile, false)]
    [InlineData(MatchData.GameMode.Tutorial, false)]
    [InlineData(MatchData.GameMode.Online, true)]
    [InlineData(MatchData.GameMode.OnlinePrivate, true)]
    public void A_last_move_is_sent_only_in_online_matches(MatchData.GameMode mode, bool sent)
    {
        var move = new LastMove("Ann", "discarded", CardNotation.ParseMany("KH"), [0]);
        var outbox = new List<LastMove>();
        move.BoradCast(new MatchData { gameMode = mode }, outbox.Add);
        Assert.Equal(sent ? [move] : [], outbox);
    }

    [Fact]
    public void A_rejoin_record_is_copied_by_value_and_prints_its_scores()
    {
        var info = new RejoinInfo(95, 12, 80, 3);
        // Plain assignment copies the values, so changing the copy leaves the 80 in the source.
        var copy = info;
        copy.changedScore = 1;
        Assert.Equal(80, info.changedScore);
        var lines = new List<string>();
        // The same line goes to the delegate and back to the caller. It holds the first three
        // numbers; the fourth, 3, is not printed.
        Assert.Equal("95 | 12 | 80", info.Print(lines.Add));
        Assert.Equal(["95 | 12 | 80"], lines);
    }
}
