using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Protocol.Rooms.Table;

/// <summary>The room service's texts for a move the table's rules refuse: <see cref="RoomMessages.RulesRefusal"/> and the rules' reason.</summary>
public static class RuleRefusalTexts
{
    private static readonly Dictionary<Refusal, string> Texts = Enum.GetValues<Refusal>().ToDictionary(r => r, r => RoomMessages.RulesRefusal + Reason(r));

    /// <summary>A message that shows a move or a score other than the table's (a score announced that the table does not hold).</summary>
    public const string Disagrees = RoomMessages.RulesRefusal + "it does not agree with the table.";

    /// <summary>The text a sender is answered with when the rules refuse its move for <paramref name="refusal"/>.</summary>
    public static string Of(Refusal refusal, MeldRefusal.Reason meldReason = MeldRefusal.Reason.None) =>
        refusal == Refusal.NotAMeld && meldReason != MeldRefusal.Reason.None
            ? Texts[refusal] + " (" + meldReason + ")"
            : Texts.TryGetValue(refusal, out var text) ? text : RoomMessages.RulesRefusal + refusal;

    private static string Reason(Refusal refusal) => refusal switch
    {
        Refusal.WrongPhase => "the hand is not at that stage.",
        Refusal.NoSuchSeat => "there is no such seat.",
        Refusal.NotYourTurn => "it is not this player's turn.",
        Refusal.SeatHasLeft => "this player has left the match.",
        Refusal.AlreadyTaken => "a card was already taken this turn.",
        Refusal.PileEmpty => "the pile is empty.",
        Refusal.LastStockCard => "the last card of the stock cannot be taken.",
        Refusal.RenewalDue => "the stock must be renewed first.",
        Refusal.NoRenewalDue => "the stock does not need renewing.",
        Refusal.BadOrder => "the order of the cards is not one of the decks.",
        Refusal.NotTakenYet => "a card must be taken first.",
        Refusal.AlreadyDiscarded => "the turn is already over.",
        Refusal.MustUseTakenCard => "the card taken from the discard pile must be used or discarded.",
        Refusal.CardNotInHand => "the card is not in this player's hand.",
        Refusal.TooFewCards => "too few cards.",
        Refusal.NotAMeld => "these cards are not a meld.",
        Refusal.NoFreePlace => "the table has no free place for this group.",
        Refusal.NoSuchGroup => "there is no such group on the table.",
        Refusal.GroupRefuses => "the group does not take these cards.",
        Refusal.NoFreeJoker => "the group has no free joker to move.",
        Refusal.NotTheCutter => "this player is not cutting the deck.",
        Refusal.BadCount => "the number is out of range.",
        Refusal.TimeNotUp => "the turn's time is not up.",
        Refusal.NotEliminated => "this player is not out of the match.",
        Refusal.MatchIsOver => "the match is over.",
        _ => refusal.ToString(),
    };
}
