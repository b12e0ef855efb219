using System.Globalization;
using RummyNine.Game.Localization;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Replays;

/// <summary>
/// A replay in words, through the localization table: each move with the seats' names and the cards' faces, the
/// hand's result, and why a file could not be opened. The command-line tools and the replay viewer say the same.
/// </summary>
public static class ReplayNarrator
{
    /// <summary>Move <paramref name="index"/> of a played replay, told from the table before it and its events.</summary>
    public static string Move(Replay replay, ReplayPlayback playback, int index)
    {
        var before = playback.TableAfter(index);
        var events = playback.EventsOf(index);
        return Move(replay, before, replay.Moves[index], events);
    }

    public static string Move(Replay replay, Table before, Move move, IReadOnlyList<TableEvent> events)
    {
        string Seat(int seat) => SeatName(replay, seat);
        // A file's move may lack its list: it is told as unknown cards.
        string Faces(IEnumerable<int>? ids) => ids is null ? "?" : string.Join(" ", ids.Select(id => Face(before, id)));
        switch (move)
        {
            case NextHand:
                var started = events.OfType<HandStarted>().FirstOrDefault();
                return F("Replay.Move.NextHand", started?.HandNumber ?? before.HandNumber + 1, Seat(started?.Cutter ?? -1));
            case Cut c:
                return F(events.OfType<CutMade>().FirstOrDefault()?.Correct == true ? "Replay.Move.CutCorrect" : "Replay.Move.Cut", Seat(c.Seat), c.Count);
            case Deal:
                var first = events.OfType<TurnStarted>().FirstOrDefault();
                return F("Replay.Move.Deal", Seat(first?.Seat ?? -1));
            case Take t:
                var taken = events.OfType<CardTaken>().FirstOrDefault();
                return F(t.FromDiscard ? "Replay.Move.TakeDiscard" : "Replay.Move.TakeStock", Seat(t.Seat), taken is null ? "?" : Face(before, taken.Card));
            case RenewStock r:
                return F("Replay.Move.Renew", r.Order?.Count ?? 0);
            case Meld m:
                return F("Replay.Move.Meld", Seat(m.Seat), Faces(m.Cards));
            case AddToGroup a:
                return F("Replay.Move.Add", Seat(a.Seat), Faces(a.Cards), a.Place + 1);
            case MoveJoker j:
                return F("Replay.Move.Joker", Seat(j.Seat), j.Place + 1);
            case Rules.Moves.Discard d:
                return F("Replay.Move.Discard", Seat(d.Seat), Face(before, d.Card));
            case TimeOut o:
                return F("Replay.Move.TimeOut", Seat(o.Seat), Face(before, o.Card));
            case Leave l:
                return F("Replay.Move.Leave", Seat(l.Seat));
            case Rejoin rj:
                return F("Replay.Move.Rejoin", Seat(rj.Seat), rj.Score);
            case Tick k:
                return F("Replay.Move.Tick", k.Now.ToString("0.#", CultureInfo.InvariantCulture));
            default:
                return move.GetType().Name;
        }
    }

    /// <summary>The hand's result: winner, points and scores per seat, a stalled hand's reason, the match's winner.</summary>
    public static IEnumerable<string> Result(Replay replay, ReplayResult result)
    {
        yield return F("Replay.Result.Winner", SeatName(replay, result.Winner), result.HandNumber);
        for (var i = 0; i < replay.Seats.Length && i < result.Points.Length && i < result.Scores.Length; i++)
            yield return F("Replay.Result.Seat", SeatName(replay, i), result.Points[i], result.Scores[i]);
        if (result.Stalled != StalledReason.None) yield return T("Replay.Result.Stalled." + result.Stalled);
        if (result.MatchWinner >= 0) yield return F("Replay.Result.MatchWinner", SeatName(replay, result.MatchWinner));
    }

    /// <summary>Why a file could not be opened, in one sentence for the player.</summary>
    public static string Problem(ReplayReading reading) => reading.Problem switch
    {
        ReplayProblem.OtherVersion => F("Replay.Problem.OtherVersion", reading.FoundVersion, Replay.CurrentVersion),
        ReplayProblem.Inconsistent => T("Replay.Problem.Inconsistent"),
        ReplayProblem.MoveRefused => F("Replay.Problem.MoveRefused", reading.MoveIndex + 1, RefusedMove(reading), T("Replay.Refusal." + reading.Refusal)),
        ReplayProblem.None => "",
        _ => T("Replay.Problem.Damaged"),
    };

    /// <summary>The refused move told from the table it was refused on.</summary>
    private static string RefusedMove(ReplayReading reading)
    {
        if (reading is not { Move: { } move, Replay: { } replay, Playback: { } playback }) return "?";
        return Move(replay, playback.TableAfter(playback.Moves), move, Array.Empty<TableEvent>());
    }

    public static string SeatName(Replay replay, int seat) =>
        seat >= 0 && seat < replay.Seats.Length && !string.IsNullOrWhiteSpace(replay.Seats[seat].Name) ? replay.Seats[seat].Name : F("Replay.SeatNumber", seat + 1);

    private static string Face(Table table, int id) => id >= 0 && id < table.Cards.Length ? CardNotation.Format(table.Cards[id]) : "?";

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string F(string key, params object?[] args) => string.Format(CultureInfo.CurrentCulture, T(key), args);
}
