/*
 * Connects the match to the room in both directions. RegisterNetwork hands the registry callbacks
 * that answer from the current match state, and handlers that write received events into that
 * state or pass them to the table groups and sounds. Method calls take the other path, through the
 * Calls object bound to the view. The two converters at the end check a payload's shape first, so
 * a malformed one throws before decks or turn change.
 */
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Match;

public sealed partial class MatchManager
{
    /// <summary>
    /// The lambdas capture the match itself, so they see the new seat list after OfflinePlayersInit
    /// or LeaveGame replaces it.
    /// </summary>
    private void RegisterNetwork()
    {
        View.ViewId = NetworkViewIds.MatchManager;
        if (Scene.GetInstance<NetworkViewRegistry>() is { } registry)
        {
            FollowPractice(registry);
            registry.IsOnline = () => matchData.IsOnline;
            // While no seats are bound every ID passes; afterwards a computer seat's ID is
            // refused.
            registry.IsSeated = id => inGamePlayers.Count == 0 || inGamePlayers.Any(p => p.ID == id && !p.isBot);
            registry.HandIsOver = () => matchData.IsOnline && gameStatus == GameConstants.GameStatus.Completed;
            // Turns a seat index into a player ID; an index outside the list, such as 0 after
            // LeaveGame empties it, gives 0.
            registry.CutterOfHand = () => matchData.cuttingPlayerIndex is var i && i >= 0 && i < inGamePlayers.Count ? inGamePlayers[i].ID : 0;
            registry.RegisterEvent(EVENT_CODES.SEND_SHUFFLED_DECKS, content => decks = NetworkArgsDecks(content));
            registry.RegisterEvent(EVENT_CODES.GAMEPLAY_FIRST_PLAYER, content => NominateDealerPlayer(NetworkArgsInts(content)));
            registry.RegisterEvent(EVENT_CODES.SEND_LAST_MOVE, content =>
            {
                // Content of another type is ignored and the last move stays.
                if (content is LastMove lm) lastMove.Set(lm);
            });
            registry.RegisterEvent(EVENT_CODES.SEQ_GROUP_INDEX, content => tableCardsGroupHandler.SetSeqIndex(Convert.ToInt32(content, System.Globalization.CultureInfo.InvariantCulture)));
            registry.RegisterEvent(EVENT_CODES.SET_GROUP_INDEX, content => tableCardsGroupHandler.SetSetIndex(Convert.ToInt32(content, System.Globalization.CultureInfo.InvariantCulture)));
            registry.RegisterEvent(EVENT_CODES.PLAY_MELD_SOUND, _ => Sounds.Play(MatchSoundNames.MeldingCard));
        }
        View.Bind<IMatchManagerCalls>(new Calls(this));
    }

    /// <summary>Shows a player's rejoin on every client's results.</summary>
    public void RejoinPlayer(int playerID, RejoinInfo info, bool recursive)
    {
        // The trailing true arrives as recursive, so receivers show the rejoin without sending it
        // again.
        if (!recursive) View.Send(nameof(IMatchManagerCalls.RejoinPlayer), NetworkTargets.Others, playerID, info, true);
        RejoinShown?.Invoke(playerID, info.changedScore);
    }

    /// <summary>A player's rejoin to show on the results (player ID, changed score); the results panel listens.</summary>
    public event Action<int, int>? RejoinShown;

    private static Deck[] NetworkArgsDecks(object? content) => content switch
    {
        Deck[] d => d,
        IEnumerable<Deck> e => e.ToArray(),
        object?[] o when o.All(x => x is Deck) => o.Cast<Deck>().ToArray(),
        _ => throw new InvalidNetworkPayloadException("SEND_SHUFFLED_DECKS carries no decks"),
    };

    /// <summary>
    /// NominateDealerPlayer reads data[1], hence the minimum of two; boxed numbers such as [7L, 2]
    /// become [7, 2].
    /// </summary>
    private static int[] NetworkArgsInts(object? content) => content switch
    {
        int[] { Length: >= 2 } i => i,
        object?[] { Length: >= 2 } o => o.Select(x => Convert.ToInt32(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
        _ => throw new InvalidNetworkPayloadException("GAMEPLAY_FIRST_PLAYER needs [cutter ID, turn index]"),
    };
}
