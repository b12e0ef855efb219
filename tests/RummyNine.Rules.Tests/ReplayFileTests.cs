/*
 * Records one fixed hand with ReplayRecorder, writes it with ReplayFile and reads it back, intact
 * or altered. An intact file must play back to the same table after every move and give the stored
 * result. Altered files are made by editing the written JSON, so everything but the edited part
 * stays valid; they must give a reading that is Ok or names a ReplayProblem, and no exception.
 * RecordedHand supplies the replay for nearly all the tests, so a change to its moves shifts the
 * move indexes they rely on.
 */
using System.Text.Json.Nodes;
using RummyNine.Rules.Replays;
using static RummyNine.Rules.Tests.TableFixture;

namespace RummyNine.Rules.Tests;

public class ReplayFileTests
{
    private static readonly TableSettings Settings = new() { Seats = 2, JokerInSequence = true };

    /// <summary>
    /// A recorded hand: a meld, then rounds that take the discard and put it back until the table stalls; with the
    /// table's fingerprint after every move.
    /// </summary>
    private static (Replay Replay, List<ulong> Fingerprints) RecordedHand()
    {
        // Starts from a new table and not from Dealt, because the recorder has to see the hand
        // from NextHand and Deal on.
        var table = new Table(Settings);
        foreach (var seat in table.Seats) seat.Computer = true;
        var recorder = new ReplayRecorder(new[] { new ReplaySeat("Ana", false), new ReplaySeat("Bot Bea", true) }, "test");
        var prints = new List<ulong>();
        // Adds one fingerprint for each accepted move, so prints[i] is the table after i + 1
        // moves.
        void Play(Move move)
        {
            var result = recorder.Apply(table, move);
            Assert.True(result.Accepted, $"{move} was refused: {result}");
            prints.Add(TableFingerprint.Of(table));
        }
        // With seat 1 as cutter, seat 0 has the first turn, which the moves below count on.
        Play(new NextHand(1));
        Play(new Deal(Order(table, new[] { "5C 6C JK 7C 9S 9D JH QS 2D", "AS 2H 4D 6H 8D 10S QD KC KH" }, "KD", "2S")));
        Play(new Take(0, false));
        Play(new Meld(0, Ids(table, 0, "5C 6C JK")));
        // The joker was laid as 7C; the real 7C takes its place and the joker moves, which puts a
        // move with a joker choice into the recording.
        Play(new AddToGroup(0, 0, Ids(table, 0, "7C"), MayMoveJoker: true));
        Play(new Moves.Discard(0, Id(table, 0, "JH")));
        // Nobody lays a card from here on, so the stall rule ends the hand and with it the loop.
        while (table.Status == HandStatus.InProgress)
        {
            var seat = table.Turn.Seat;
            Play(new Take(seat, true));
            Play(new Moves.Discard(seat, table.Seats[seat].Hand[^1]));
        }
        Assert.NotNull(recorder.Last);
        return (recorder.Last!, prints);
    }

    [Fact]
    public void A_hand_written_and_read_back_gives_the_same_table_after_every_move_and_the_same_result()
    {
        var (replay, prints) = RecordedHand();
        var bytes = ReplayFile.WriteBytes(replay);
        var reading = ReplayFile.Read(bytes);

        Assert.True(reading.Ok, $"{reading.Problem}: {reading.Detail}");
        Assert.True(reading.ResultMatches);
        var playback = reading.Playback!;
        Assert.Equal(prints.Count, playback.Moves);
        // TableAfter counts moves from one and prints from zero, hence i + 1.
        for (var i = 0; i < prints.Count; i++) Assert.Equal(prints[i], TableFingerprint.Of(playback.TableAfter(i + 1)));
        // Stepping back, and jumping about, gives the same tables as going forward.
        for (var i = prints.Count - 1; i >= 0; i--) Assert.Equal(prints[i], TableFingerprint.Of(playback.TableAfter(i + 1)));
        // Mixes long jumps with neighbouring moves, both ways; the Where drops indexes past the
        // end of the recording.
        foreach (var i in new[] { 20, 3, 17, 18, 0, prints.Count - 1, 15, 16 }.Where(i => i < prints.Count))
            Assert.Equal(prints[i], TableFingerprint.Of(playback.TableAfter(i + 1)));
        Assert.Equal(new[] { "Ana", "Bot Bea" }, reading.Replay!.Seats.Select(s => s.Name));
        // Written again, the replay read is the same file.
        Assert.Equal(ReplayFile.Write(replay), ReplayFile.Write(reading.Replay));
        // Bounds the size of a whole recorded hand at 8 * 1024 = 8192 bytes.
        Assert.InRange(bytes.Length, 100, 8 * 1024);
    }

    [Fact]
    public void A_hand_the_departures_ended_is_written_and_read_back_with_its_end()
    {
        var table = new Table(Settings);
        foreach (var seat in table.Seats) seat.Computer = true;
        var recorder = new ReplayRecorder(new[] { new ReplaySeat("Ana", false), new ReplaySeat("Bot Bea", true) }, "test");
        Assert.True(recorder.Apply(table, new NextHand(1)).Accepted);
        Assert.True(recorder.Apply(table, new Deal(Order(table, new[] { "5C 6C JK 7C 9S 9D JH QS 2D", "AS 2H 4D 6H 8D 10S QD KC KH" }, "KD", "2S"))).Accepted);
        // Ends the hand straight after the deal, so the recording is three moves long and its end
        // comes from the table, not from a player.
        Assert.True(recorder.Apply(table, new TooFewPlayers()).Accepted);

        var reading = ReplayFile.Read(ReplayFile.WriteBytes(recorder.Last!));

        Assert.True(reading.Ok, $"{reading.Problem}: {reading.Detail}");
        Assert.True(reading.ResultMatches);
        // TableAfter(Moves) is the table after the last move, which must equal the live one.
        Assert.Equal(TableFingerprint.Of(table), TableFingerprint.Of(reading.Playback!.TableAfter(reading.Playback.Moves)));
    }

    [Fact]
    public void A_file_with_one_move_changed_to_an_illegal_one_is_refused_naming_that_move()
    {
        var (replay, _) = RecordedHand();
        var json = JsonNode.Parse(ReplayFile.Write(replay))!;
        var moves = json["moves"]!.AsArray();
        // The sixth move is seat 0's discard; seat 1 discarding then is out of turn.
        Assert.Equal("discard", (string?)moves[5]!["m"]);
        // The JSON stays well formed and seat 1 exists, so only playing the moves can show that
        // this one is out of turn.
        moves[5]!["seat"] = 1;

        var reading = ReplayFile.Read(json.ToJsonString());
        Assert.Equal(ReplayProblem.MoveRefused, reading.Problem);
        // MoveIndex counts from zero: the sixth move is 5.
        Assert.Equal(5, reading.MoveIndex);
        Assert.Equal(Refusal.NotYourTurn, reading.Refusal);
        Assert.Equal(1, Assert.IsType<Moves.Discard>(reading.Move).Seat);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.99)]
    public void A_truncated_file_is_refused_as_damaged(double kept)
    {
        var text = ReplayFile.Write(RecordedHand().Replay);
        // The cast rounds down: 0.0 keeps nothing, and 0.99 of 1000 characters keeps 990. Even the
        // longest piece lacks the closing brace, so it is not complete JSON.
        var reading = ReplayFile.Read(text[..(int)(text.Length * kept)]);
        Assert.Equal(ReplayProblem.Damaged, reading.Problem);
        Assert.Null(reading.Playback);
    }

    /// <summary>
    /// The version is judged before the contents: version 2 with an unknown member is OtherVersion,
    /// while version 1 with nothing else in it is Damaged. A wrong format name is Damaged even with
    /// version 1.
    /// </summary>
    public static TheoryData<string, ReplayProblem> OddFiles => new()
    {
        { """{"format":"rummynine-replay","version":2,"whatever":[1,2]}""", ReplayProblem.OtherVersion },
        { """{"format":"rummynine-replay","version":0}""", ReplayProblem.OtherVersion },
        { """{"format":"a-table","version":1}""", ReplayProblem.Damaged },
        { """[1,2,3]""", ReplayProblem.Damaged },
        { "", ReplayProblem.Damaged },
        { """{"format":"rummynine-replay","version":1}""", ReplayProblem.Damaged },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void Files_of_another_version_or_of_no_replay_are_refused(string text, ReplayProblem expected)
    {
        Assert.Equal(expected, ReplayFile.Read(text).Problem);
    }

    /// <summary>
    /// Top-level member, its new value, and the problem expected. Damaged is for parts that cannot
    /// be read, such as an unknown move "fly"; Inconsistent for parts that can be read but do not
    /// fit, such as one name for two seats; MoveRefused for moves the rules turn down, such as
    /// cutter 9.
    /// </summary>
    public static TheoryData<string, string, ReplayProblem> Mended => new()
    {
        { "version", "7", ReplayProblem.OtherVersion },
        { "seats", """[{"name":"Ana","computer":false}]""", ReplayProblem.Inconsistent },
        { "moves", """[{"m":"fly","seat":0}]""", ReplayProblem.Damaged },
        { "moves", """[{"m":"next","cutter":9}]""", ReplayProblem.MoveRefused },
        { "moves", """[{"m":"next","cutter":0},{"m":"deal","order":[5000]}]""", ReplayProblem.MoveRefused },
        { "moves", """[{"m":"next","cutter":0},{"m":"deal"}]""", ReplayProblem.MoveRefused },
        { "moves", """[null]""", ReplayProblem.Damaged },
        { "start", """{"settings":{"seats":2}}""", ReplayProblem.Damaged },
        { "settings", """{"seats":40}""", ReplayProblem.Inconsistent },
    };

    [Theory]
    [MemberData(nameof(Mended))]
    public void A_file_whose_parts_were_changed_is_refused_with_the_problem_never_a_crash(string member, string value, ReplayProblem expected)
    {
        var json = JsonNode.Parse(ReplayFile.Write(RecordedHand().Replay))!;
        // Replaces the whole member, so a "moves" case plays only the moves listed in it.
        json[member] = JsonNode.Parse(value);
        Assert.Equal(expected, ReplayFile.Read(json.ToJsonString()).Problem);
    }

    [Fact]
    public void A_file_whose_stored_result_is_not_what_its_moves_give_is_read_but_does_not_match()
    {
        var json = JsonNode.Parse(ReplayFile.Write(RecordedHand().Replay))!;
        // With two seats 1 - winner names the other one: 0 becomes 1 and 1 becomes 0.
        json["result"]!["winner"] = 1 - (int)json["result"]!["winner"]!;
        var reading = ReplayFile.Read(json.ToJsonString());
        // A wrong stored result does not make the file unreadable; it shows only in ResultMatches.
        Assert.True(reading.Ok);
        Assert.False(reading.ResultMatches);
    }

    [Fact]
    public void Any_number_of_any_move_changed_to_an_odd_value_gives_a_reading_never_an_exception()
    {
        var text = ReplayFile.Write(RecordedHand().Replay);
        var moves = JsonNode.Parse(text)!["moves"]!.AsArray();
        var odd = new JsonNode?[] { -1, 0, 1, 53, 1_000_000, int.MinValue, 1.5, "x", null, new JsonArray(), new JsonArray(1, 1, 1), new JsonArray(-5, 900) };
        var tried = 0;
        for (var i = 0; i < moves.Count; i++)
        {
            // The kind of move "m" is left alone, so each change is to a value within a known
            // move.
            foreach (var name in moves[i]!.AsObject().Select(p => p.Key).Where(k => k != "m").ToList())
            {
                foreach (var value in odd)
                {
                    // Parsed anew for each value, so that one change at a time is tested and none
                    // carries over.
                    var json = JsonNode.Parse(text)!;
                    // A JsonNode can have only one parent, so each use needs its own clone. A null
                    // value is written as JSON null.
                    json["moves"]![i]![name] = value?.DeepClone();
                    var reading = ReplayFile.Read(json.ToJsonString());
                    Assert.True(reading.Ok || reading.Problem != ReplayProblem.None);
                    // A changed move the rules still take may make a later one the refused one.
                    if (reading.Problem == ReplayProblem.MoveRefused) Assert.InRange(reading.MoveIndex, 0, moves.Count - 1);
                    tried++;
                }
            }
        }
        // Guards against loops that found nothing to change. With 12 odd values, nine members are
        // enough: 9 * 12 = 108.
        Assert.True(tried > 100);
    }

    [Fact]
    public void A_laying_moves_reading_of_its_cards_given_odd_values_gives_a_reading_never_an_exception()
    {
        var text = ReplayFile.Write(RecordedHand().Replay);
        var moves = JsonNode.Parse(text)!["moves"]!.AsArray();
        // Picks the moves that lay cards, the meld and the addition; without any, the loops below
        // would test nothing, hence the NotEmpty.
        var laying = Enumerable.Range(0, moves.Count).Where(i => (string?)moves[i]!["m"] is "meld" or "add").ToList();
        Assert.NotEmpty(laying);
        // Goes from wrong types, through lists with empty or null entries, to objects of the right
        // shape with unknown names or extreme numbers.
        var odd = new JsonNode?[]
        {
            null, 1, "x", new JsonArray(), new JsonArray((JsonNode?)null), new JsonArray(new JsonObject()),
            new JsonArray(new JsonObject { ["jokerName"] = "zz", ["jokerSuit"] = "clubs", ["jokerValue"] = -7 }),
            new JsonArray(new JsonObject { ["jokerName"] = "", ["jokerSuit"] = "noSuchSuit" }),
            new JsonArray(new JsonObject { ["jokerName"] = "Joker", ["jokerSuit"] = "joker", ["jokerValue"] = int.MaxValue, ["firstAce"] = true },
                new JsonObject { ["jokerName"] = "K", ["jokerSuit"] = "hearts", ["jokerValue"] = 10, ["jokerFirstAce"] = true }),
        };
        foreach (var i in laying)
            foreach (var value in odd)
            {
                var json = JsonNode.Parse(text)!;
                // Sets "resolved" whether or not the written move already had it.
                json["moves"]![i]!["resolved"] = value?.DeepClone();
                var reading = ReplayFile.Read(json.ToJsonString());
                Assert.True(reading.Ok || reading.Problem != ReplayProblem.None);
            }
    }

    [Fact]
    public void Any_value_of_the_start_table_or_the_settings_changed_to_an_odd_one_gives_a_reading_never_an_exception()
    {
        // A later hand's start: scores, hand number and cutter set.
        var (first, _) = RecordedHand();
        var text = ReplayFile.Write(first);
        var odd = new JsonNode?[] { -1, 0, 7, 1_000_000, int.MinValue, "x", null, true, new JsonArray(), new JsonArray(-3, 400) };
        var tried = 0;
        foreach (var part in new[] { "start", "settings", "result" })
        {
            // The names are read from the written file, so a member added to one of these parts is
            // covered without a change here.
            foreach (var name in JsonNode.Parse(text)![part]!.AsObject().Select(p => p.Key).ToList())
            {
                foreach (var value in odd)
                {
                    var json = JsonNode.Parse(text)!;
                    json[part]![name] = value?.DeepClone();
                    var reading = ReplayFile.Read(json.ToJsonString());
                    Assert.True(reading.Ok || reading.Problem != ReplayProblem.None);
                    tried++;
                }
            }
        }
        // The loop above replaces "seats" only as a whole; this one goes into the first seat and
        // changes its members one by one.
        foreach (var name in JsonNode.Parse(text)!["start"]!["seats"]![0]!.AsObject().Select(p => p.Key).ToList())
        {
            foreach (var value in odd)
            {
                var json = JsonNode.Parse(text)!;
                json["start"]!["seats"]![0]![name] = value?.DeepClone();
                // No assertion on the reading: an exception would fail the test.
                ReplayFile.Read(json.ToJsonString());
                tried++;
            }
        }
        // With ten odd values, more than 100 tries need at least 11 members in all.
        Assert.True(tried > 100);
    }
}
