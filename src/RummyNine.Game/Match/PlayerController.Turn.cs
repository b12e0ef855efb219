using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

public sealed partial class PlayerController
{
    /// <summary>The seat gets the turn (on every client).</summary>
    public void TakeTurn(int id)
    {
        var m = Match;
        if (isLogsActive) LogManager.Log("Turn Started: " + playerName);
        timer = m.matchData.turnTime;
        lastXSecondsSoundPlayed = false;
        CardsTakenThisTurn = 0;
        if (isMine && id == ID)
        {
            m.Sounds.Vibrate();
            m.turnSettings.InitNewTurn(this);
            m.Sounds.Play(MatchSoundNames.AlertYourTurn);
        }
        if (isBot && id == ID)
        {
            grabbedCount = 0;
            if (isMaster && botController is not null) botController.TakeTurn(this);
        }
        if (!isMine) m.Sounds.Play(MatchSoundNames.TurnBell);
        // Update runs the clock, and AddCardInHand counts taken cards, only while this is true.
        isMyTurn = true;
    }

    public void EndTurn(int id)
    {
        if (isLogsActive) LogManager.Log("Turn ended: " + playerName);
        var total = MatchManager.HasInstance ? Match.matchData.turnTime : 0;
        ShownTimerFill = 1f;
        if (isMine) ShownTimerText = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        else TimerRingShown = false;
        botController?.StopAllRoutines();
        isMyTurn = false;
        lastXSecondsSoundPlayed = false;
        Changed();
    }

    /// <summary>Resets the timer display to a full turn (start of a hand).</summary>
    public void ResetTimerDisplay()
    {
        var total = Match.matchData.turnTime;
        timer = total;
        // Passing the full time as both value and total gives a fill of 1, and false hides the
        // ring on seats other than the local one.
        SetTimer(false, total, total, ID);
    }

    protected override void Update()
    {
        // Every frame of every seat: one look-up of the scene's match, not two.
        if (!isMyTurn || Scene.GetInstance<MatchManager>() is not { } m) return;
        // stopTimer freezes only the countdown; the display and the branches below still run each
        // frame.
        if (!stopTimer) timer -= Time.DeltaTime;
        SetTimer(true, timer, m.matchData.turnTime, ID);
        if (isBot && isMaster)
        {
            botController?.TurnUpdate(this);
        }
        else if (isDisconnected && timer <= 0 && !isMine && (Scene.GetInstance<RoomSessionManager>()?.IsMasterClient ?? false))
        {
            // Only the master client gets here, so the other clients do not play the same forced
            // turn as well.
            m.PlayForDisconnected(this);
        }
        else if (isMine && m.turnSettings.isMyTurn)
        {
            // The flag lets the tick sound once: with the default of 5, the first frame at or
            // below 5 seconds plays it and later frames skip it.
            if (timer <= lastXSeconds && !lastXSecondsSoundPlayed) LastXSeconds();
            if (timer <= 0)
            {
                // The take comes first because CanDiscard needs grabbedCount above zero. The
                // discard is forced only if the player has not discarded already.
                Grab(true);
                if (m.turnSettings.discardedCount == 0) m.turnSettings.ForcedDiscard();
            }
        }
    }

    /// <summary>The timer tick, once per turn.</summary>
    public void LastXSeconds()
    {
        lastXSecondsSoundPlayed = true;
        if (isMine) Match.Sounds.Play(MatchSoundNames.TimerTick);
    }

    /// <summary>
    /// Takes a card for the seat: the local seat's forced take when nothing was taken this turn; for a
    /// computer seat on its controlling client the top card of the stock or the discard pile.
    /// </summary>
    public void Grab(bool fromShuffled)
    {
        var m = Match;
        if (isMine)
        {
            if (m.turnSettings.grabbedCount == 0) m.turnSettings.ForcedGrab();
            return;
        }
        if (!isBot || !isMaster) return;
        var pile = fromShuffled ? m.shuffledCards : m.discardedCards;
        if (pile.Count == 0) return;
        var card = pile.GetCard(false, false);
        grabbedCard = card;
        AddCardInHand(true, card, false, true, false, ID);
        var cardsCount = GetCardsinHand() + 1;
        PlayBotGrabAnimation(cardsCount, card, fromShuffled);
        // Sent offline too (it goes nowhere): the practice table's model reads the computer's move from it.
        View.Send(nameof(ISeatCalls.BroadCastBotGrabAnimation), NetworkTargets.Others, ID, cardsCount, card, fromShuffled);
    }

    /// <summary>The flight of a computer player's take (every client).</summary>
    public void PlayBotGrabAnimation(int cardsCount, Card card, bool fromShuffled)
    {
        var m = Match;
        var pile = fromShuffled ? m.shuffledCards : m.discardedCards;
        m.Flights.FlyCard(card, fromShuffled, pile.Rect.WorldPosition, collectingPoint, () =>
        {
            // Skipped when the hand has meanwhile grown past cardsCount, so a late landing does
            // not put back an older, lower count.
            if (GetCardsinHand() <= cardsCount) FixCardsDisplay(cardsCount - 2);
        });
    }

    /// <summary>
    /// Reused by Discard to save a new list each time; emptied before and after use, so it keeps no
    /// cards between calls.
    /// </summary>
    private readonly List<Card> discardScratch = new();

    /// <summary>Discards for a computer seat on its controlling client; returns the card (null: nothing to discard).</summary>
    public Card? Discard()
    {
        var m = Match;
        if (!isBot || !isMaster || inHandCards is null || inHandCards.Count == 0) return null;
        if (isLogsActive) LogManager.Log("Discarded Card");
        var discardedCount = m.discardedCards.Count + 1;
        var inHandCount = GetCardsinHand() - 1;
        if (isLogsActive) LogManager.Log($"Bot Discard {discardedCount} | {inHandCount}");

        Card card;
        if (inHandCards.Count == 1) card = inHandCards[0];
        else if (botController is { isJokerGrabbedFrom_DP: true } bot && bot.Jokers.Count > 0)
        {
            card = bot.Jokers[0];
            bot.isJokerGrabbedFrom_DP = false;
        }
        else
        {
            var plain = discardScratch;
            plain.Clear();
            foreach (var c in inHandCards)
                if (!c.IsJoker) plain.Add(c);
            // A hand of jokers only: the first joker goes.
            card = plain.Count == 0 ? inHandCards[0] : plain[m.Scene.Random.Range(0, plain.Count)];
            plain.Clear();
        }

        m.lastMove.Set(playerName, LocalizationManager.Localize("GameplayMenu.Key4"), new[] { card }, new[] { 0 });
        m.BroadcastLastMove();
        m.discardedCards.AddCard(card, false, false);
        AddCardInHand(false, card, false, false, false, ID);
        PlayBotDiscardAnimation(discardedCount, card);
        // Sent offline too (it goes nowhere): the practice table's model reads the computer's move from it.
        View.Send(nameof(ISeatCalls.BroadCastBotDiscardingAnimation), NetworkTargets.Others, ID, discardedCount, inHandCount, card);
        return card;
    }

    /// <summary>The flight of a computer player's discard (every client).</summary>
    public void PlayBotDiscardAnimation(int discardedCount, Card card)
    {
        var m = Match;
        m.Sounds.Play(MatchSoundNames.DiscardingCard);
        m.Flights.FlyCard(card, false, collectingPoint, m.discardedCards.Rect.WorldPosition, () =>
        {
            // If a later discard has already made the pile larger, this landing leaves the redraw
            // alone: with discardedCount 5, a pile of 6 is skipped.
            if (m.discardedCards.Count <= discardedCount) m.discardedCards.ManageCardsPile(true, false);
        });
    }


    public void ReciveEmoji(int playerID, int avatarID, int Emoji_index, string? avatarImageName = null)
    {
        Match.Sounds.Play(MatchSoundNames.SendEmoji);
        if (playerID != ID)
        {
            LogManager.Log("ReciveEmoji for " + playerID, !isLogsActive);
            return;
        }
        // A null or one-letter name gives an empty prefix, which falls to set 0 like any unknown
        // one. The match is case-sensitive.
        var prefix = avatarImageName is { Length: >= 2 } ? avatarImageName[..2] : "";
        var set = prefix switch { "Ki" => 0, "Qu" => 1, "Ja" => 2, "Jo" => 3, _ => 0 };
        Match.RaiseEmojiShown(this, set, Emoji_index);
    }
}
