namespace RummyNine.Rules;

/// <summary>
/// The end of a hand that can no longer end by itself. A table where no card can be laid any more would go
/// round for ever, one card in and one card out, the stock renewed again and again (or a joker passed back and
/// forth through the discard pile without the stock being touched at all). Checked at the end of every turn
/// that did not empty a hand, in three steps: <see cref="NoteTurnEnd"/>, the renewal of an empty stock that the
/// discard pile can refill (<see cref="NoteRenewal"/>, also on every renewal during a turn), then
/// <see cref="Decide"/>:
/// <list type="bullet">
/// <item>the stock went round: a renewal found no more cards on the table than the renewal before it, and the
/// turn in which it happened ended without a card laid or added either;</item>
/// <item>rounds without a move: twice as many turns in a row as there are players still in took a card, none
/// from the stock, and laid nothing, so the table stands as it stood two rounds before.</item>
/// </list>
/// Cards on the table only grow during a hand (a joker moved inside its sequence stays there), so an unchanged
/// count means nothing was laid.
/// </summary>
public static class StalledTableRule
{
    /// <summary>Rounds of turns that took the top of the discard pile back without a move, after which the hand ends.</summary>
    public const int RoundsWithoutMove = 2;

    /// <summary>A turn ends: was it one that took a card, not from the stock, and laid nothing?</summary>
    public static void NoteTurnEnd(StallWatch watch, int onTable, int stock, bool tookCard)
    {
        var moved = onTable != watch.TableCardsAtTurnEnd || stock != watch.StockAtTurnEnd
            || watch.Renewals != watch.RenewalsAtTurnEnd || !tookCard;
        watch.TurnsWithoutMove = moved ? 0 : watch.TurnsWithoutMove + 1;
    }

    /// <summary>The stock was renewed (or ran empty with nothing to renew it from).</summary>
    public static void NoteRenewal(StallWatch watch, int onTable)
    {
        watch.Renewals++;
        if (onTable == watch.TableCardsAtRenewal) watch.RenewedWithoutProgress = true;
        watch.TableCardsAtRenewal = onTable;
    }

    /// <summary>Why the hand ends now (None: play on); the watch then remembers this turn's end.</summary>
    public static StalledReason Decide(StallWatch watch, int onTable, int stock, int seatsIn)
    {
        var reason = StalledReason.None;
        if (watch.RenewedWithoutProgress && onTable == watch.TableCardsAtRenewal) reason = StalledReason.StockWentRound;
        else if (watch.TurnsWithoutMove >= RoundsWithoutMove * Math.Max(1, seatsIn)) reason = StalledReason.RoundWithoutMove;
        watch.RenewedWithoutProgress = false;
        watch.TableCardsAtTurnEnd = onTable;
        watch.StockAtTurnEnd = stock;
        watch.RenewalsAtTurnEnd = watch.Renewals;
        return reason;
    }
}
