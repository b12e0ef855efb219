using RummyNine.Game.Cards;

namespace RummyNine.Game.Match;

/// <summary>
/// The computer-player logic of a seat, attached only on the client that controls the seat
/// (<see cref="PlayerController.SetupBot"/>). The seat calls it when its turn starts, every frame of
/// its turn, and for every card that enters or leaves its hand.
/// </summary>
public interface IBotController
{
    bool isLogsActive { get; set; }

    /// <summary>The object the controller lives on; the seat places it under itself.</summary>
    RummyNine.Engine.GameObject GameObject { get; }

    void TakeTurn(PlayerController player);

    void TurnUpdate(PlayerController player);

    /// <summary>The hand changed by one card (add true: entered; false: left).</summary>
    void AddCard(Card card, bool add);

    /// <summary>The hand was emptied.</summary>
    void ClearCards();

    /// <summary>Stops the controller's planning routines (the seat's turn ended).</summary>
    void StopAllRoutines();

    /// <summary>Restarts the turn clock when a new master takes the seat over during its turn.</summary>
    void SetTurnTime(PlayerController player, float turnTime);

    /// <summary>The last take was a joker from the discard pile (the discard gives it back).</summary>
    bool isJokerGrabbedFrom_DP { get; set; }

    /// <summary>The jokers held, in the order received.</summary>
    IReadOnlyList<Card> Jokers { get; }
}
