using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Game.Match;

public sealed partial class MatchManager
{
    // The master's start of a hand sent to the room and not yet back from it with the room's number.
    private bool handStartInRoom;

    /// <summary>True while the master's start of a hand is on its way through the room (this table still shows the hand before).</summary>
    public bool IsHandStartInRoom => handStartInRoom;

    /// <summary>
    /// Starts a hand. Online the master sends it to every client, itself included, and starts the hand here only when
    /// the room hands it back: a message the room numbered ahead of it belongs to the hand before (a turn made before the
    /// master's ruling reached its player, a second winning end of turn) and must reach this table while that hand is
    /// still on it, as it reaches every other table.
    /// </summary>
    public void StartGame(bool recursive)
    {
        if (isLogsActive) LogManager.Log($"IsMaster: {MyPlayer.isMaster}");
        if (!recursive && View.CanSend)
        {
            handStartInRoom = true;
            View.Send(nameof(IMatchManagerCalls.StartGame), NetworkTargets.All, true);
            return;
        }
        // With no room the call still goes out: a practice table's model follows the match's own calls.
        if (!recursive) View.Send(nameof(IMatchManagerCalls.StartGame), NetworkTargets.Others, true);
        InitPlayers();
        tableCardsGroupHandler.SetGroupsContainer(matchData.numberOfPlayer);
        if (matchData.IsTutorialMode)
        {
            Hooks.Tutorial?.StartTutorial();
            return;
        }
        StartMatch();
    }

    /// <summary>Resets the seats for a new hand (and binds them in the first hand).</summary>
    public void InitPlayers()
    {
        Lastcardmessge = 0;
        // The hand's views go back to the pool below; a selection left from the last hand must not outlive them.
        ForgetHandCards();
        if (!matchData.IsOnline) OfflinePlayersInit();
        var firstHand = matchData.matchNumber == 0;
        for (var i = 0; i < 6; i++)
        {
            if (i < matchData.numberOfPlayer && i < inGamePlayers.Count)
            {
                var seat = inGamePlayers[i];
                if (firstHand)
                {
                    seat.GameObject.SetActive(true);
                    seat.SetupBot();
                    seat.ClearScore();
                    seat.SetCardsCount(-1);
                    seat.SetPlayerActive(true);
                    seat.isPlayerLeft = false;
                    // A new match starts every seat connected, with no turn played for it: a drop in an earlier
                    // match (its seat let go) must not mark the player, nor count against a comeback in this one.
                    seat.isDisconnected = false;
                    seat.turnsPlayedForIt = 0;
                    seat.ShowMessage(false, null);
                    seat.rank = i + 1;
                    // Online, a player may leave the room before this client hears that the match started.
                    if (matchData.IsOnline && !seat.isBot && Session is { InRoom: true } session && session.PlayerList.All(p => p.ActorNumber != seat.ID))
                        seat.SetPlayerLeft(false);
                }
                else if (matchData.IsTournament && !seat.isPlayerLeft && matchData.IsEliminating(seat.accumulatedScore))
                {
                    // Out of the tournament: gone from this hand on every client as it starts. Its client's departure
                    // notice may come only after the master's deal, and a client still counting the seat would deal
                    // it cards and give it a turn the other tables never see.
                    seat.SetPlayerLeft(false);
                }
                seat.ResetTimerDisplay();
                seat.SetScore(seat.accumulatedScore);
                seat.ClearCards();
                seat.EndTurn(seat.ID);
                seat.EnableFastForwardButton(false);
                seat.turnsCount = 0;
                seat.isPerfectHand = false;
            }
            else if (firstHand)
            {
                GetPlayer(i).GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Practice and tutorial: the local player is seat 0, computer players the others.</summary>
    public void OfflinePlayersInit()
    {
        inGamePlayers = new List<PlayerController>();
        var firstHand = matchData.matchNumber <= 0;
        if (firstHand) matchData.bots.Clear();
        var distinct = GetDistinctRandoms(matchData.numberOfPlayer, 10);
        var freeAvatars = Enumerable.Range(0, Math.Max(1, Hooks.BotAvatarCount)).ToList();
        for (var s = 0; s < matchData.numberOfPlayer; s++)
        {
            var seat = GetPlayer(s);
            inGamePlayers.Add(seat);
            seat.isBot = s != 0;
            seat.isMaster = true;
            seat.isMine = s == 0;
            seat.ID = s;
            if (!firstHand) continue;
            if (s == 0)
            {
                var profile = Hooks.LocalProfile?.Invoke() ?? new LocalProfile(Localize("GameplayMenu.Key1"), 0, 1);
                seat.SetName(profile.Name);
                seat.SetAvatar(profile.AvatarIndex);
                seat.SetPlayerLevel(profile.Level);
            }
            else
            {
                // Each computer seat gets a picture of its own while there are pictures left.
                var avatar = freeAvatars.Count > 0 ? freeAvatars[Scene.Random.Range(0, freeAvatars.Count)] : Scene.Random.Range(0, Math.Max(1, Hooks.BotAvatarCount));
                freeAvatars.Remove(avatar);
                var bot = new MatchData.Bot { index = s, avatarIndex = avatar };
                bot.name = Hooks.BotName?.Invoke(distinct[s], bot.avatarIndex == 2) ?? Localize("GameplayMenu.Key2") + " " + s;
                bot.SetLevel(players[0].playerLevel, Scene.Random.Range);
                matchData.bots.Add(bot);
                seat.SetName(bot.name);
                seat.SetAvatar(bot.avatarIndex);
                seat.SetPlayerLevel(bot.Level);
            }
        }
        LogManager.Log($"InGanemPlayers: {inGamePlayers.Count}", !isLogsActive);
    }

    /// <summary>The hand proper: table cleared, decks built and the cutter chosen on the master.</summary>
    public void StartMatch()
    {
        if (matchData.matchNumber == 0 && (Hooks.StaysSignedIn?.Invoke() ?? false))
        {
            Popups.ShowLoading(Localize("GameplayMenu.Key24") + "...");
            Hooks.SavePlayerData?.Invoke();
        }
        idlePingTime = 0;
        distributionCards.SetDeckPosition(shuffledCards.Rect.WorldPosition, false, null);
        Hooks.SetGameIncomplete?.Invoke(true);
        shuffledCards.GameObject.SetActive(false);
        ResultsPanel?.Close();
        discardedCards.ClearCards();
        shuffledCards.ClearCards();
        tableCardsGroupHandler.CleanData(true);
        GameStatus = GameConstants.GameStatus.Inprogress;
        CardsInTransit = 0;
        ResetStallWatch();
        lastMove = new LastMove();
        // No turn of the new hand is played until the master names its first player. The turn the hand before left
        // differs between clients when a player's own end of turn came after the master's ruling on the hand: that end
        // of turn moved its own table's turn on, and no other table's. Every table goes back to the last cutter.
        matchData.TurnIndex = matchData.cuttingPlayerIndex;
        if (MyPlayer.isMaster)
        {
            CreateShuffleDeck();
            SelectFirstPlayer();
        }
    }

    /// <summary>Master: builds and shuffles the decks for the seats still in the match.</summary>
    public void CreateShuffleDeck()
    {
        var active = matchData.ActivePlayers;
        var count = MeldRules.GetDecksCount(active);
        LogManager.Log("Active Players: " + active, !isLogsActive);
        LogManager.Log("Decks: " + count, !isLogsActive);
        if (matchData.matchNumber == 0) TakePracticeSeed();
        decks = new Deck[count];
        for (var i = 0; i < count; i++)
        {
            decks[i] = new Deck();
            decks[i].CreatDeck(matchData.IsJokerInGame, matchData.honorCards);
        }
        if (!SeedDecks(decks))
            foreach (var deck in decks) deck.Shuffle(Scene.Random.Range);
        NetworkViewRegistry.Instance.RaiseEvent(matchData.IsOnline, EVENT_CODES.SEND_SHUFFLED_DECKS, decks);
    }

    /// <summary>Master: the cutter is random in the first hand, then moves one seat on each hand.</summary>
    public void SelectFirstPlayer()
    {
        var n = inGamePlayers.Count;
        if (matchData.matchNumber == 0)
        {
            var candidates = Enumerable.Range(0, n).Where(i => !inGamePlayers[i].isPlayerLeft).ToList();
            matchData.cuttingPlayerIndex = SeededFirstCutter() ?? candidates[Scene.Random.Range(0, candidates.Count)];
        }
        else
        {
            foreach (var p in inGamePlayers)
                if (matchData.IsEliminating(p.accumulatedScore)) p.isPlayerLeft = true;
            if (inGamePlayers.Any(p => !p.isPlayerLeft))
            {
                do matchData.cuttingPlayerIndex = (matchData.cuttingPlayerIndex + 1) % n;
                while (inGamePlayers[matchData.cuttingPlayerIndex].isPlayerLeft);
            }
        }
        LogManager.Log("cuttingPlayerIndex: " + matchData.cuttingPlayerIndex, !isLogsActive);
        matchData.TurnIndex = matchData.cuttingPlayerIndex;
        if (matchData.IsOnline)
        {
            var data = new[] { inGamePlayers[matchData.cuttingPlayerIndex].ID, matchData.TurnIndex };
            NetworkViewRegistry.Instance.RaiseEvent(true, EVENT_CODES.GAMEPLAY_FIRST_PLAYER, data);
            NominateDealerPlayer(data);
        }
        else
        {
            // Nowhere to send it offline, but the practice table's model starts its hand from it as a room's does.
            NetworkViewRegistry.Instance.RaiseEvent(false, EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new[] { inGamePlayers[matchData.cuttingPlayerIndex].ID, matchData.TurnIndex });
            OfflineModeDealing();
        }
    }

    /// <summary>Online: the cut (tournament) or the deal (single game) starts from the received turn index.</summary>
    public void NominateDealerPlayer(int[] data)
    {
        matchData.TurnIndex = data[1];
        matchData.cuttingPlayerIndex = matchData.TurnIndex;
        if (matchData.IsTournament)
        {
            GameStatus = GameConstants.GameStatus.CuttingCards;
            cuttingPanel?.Open();
        }
        else if (MyPlayer.isMaster)
        {
            StartDealing(inGamePlayers[GetNextPlayer(0)].ID, false);
        }
    }

    /// <summary>Practice and tutorial: the cutting panel in a tournament, otherwise the deal at once.</summary>
    public void OfflineModeDealing()
    {
        if (matchData.IsTournament) cuttingPanel?.Open();
        else StartDealing(inGamePlayers[GetNextPlayer(0)].ID, false);
    }

    /// <summary>The hand is won: the perfect-hand bonus, then the end of the hand.</summary>
    private void DeclareWinner()
    {
        var winner = CurrentPlayer;
        if (winner.meldedCount >= matchData.startingCardsCount)
            winner.AdjustAccumulatedScore(-matchData.perfectHandScore, GameConstants.AdjustScoreReason.PerfectHand);
        if (isLogsActive) LogManager.Log($"Victorious({winner.meldedCount}): {winner.playerName}");
        GameStatus = GameConstants.GameStatus.Completed;
        EndGame();
    }

    /// <summary>Ends the hand on every client: counts the hands and opens the results.</summary>
    public void EndGame() => EndGame(null);

    /// <summary>Ends the hand; <paramref name="points"/> (by seat-list order) replaces counting the hands when given.</summary>
    private void EndGame(IReadOnlyList<int>? points)
    {
        LogManager.Log("EndGame", !isLogsActive);
        cuttingPanel?.Close();
        distributionCards.Show(false);
        Sounds.Stop(MatchSoundNames.DealingCards);
        var shown = ResultsPanel?.IsShown ?? false;
        if (!shown)
        {
            for (var i = 0; i < inGamePlayers.Count; i++)
            {
                if (points is null) inGamePlayers[i].CalculateScore();
                else inGamePlayers[i].CalculateScore(points[i]);
            }
            tableCardsGroupHandler.CleanData(false);
            turnSettings.Reset();
            MyPlayer.turnsCount = 0;
            shuffledCards.ClearCards();
            discardedCards.ClearCards();
            HandEnded?.Invoke();
            ResultsPanel?.OnGameConcluded();
            matchData.matchNumber++;
            ClearSelectedCards();
            ClearPlayers();
            StopMatchRoutines();
        }
        else if (gameStatus == GameConstants.GameStatus.InsufficientPlayers)
        {
            ResultsPanel!.RunOpeningSteps();
        }
    }

    /// <summary>A hand's start from the room: the master's own as the room numbered it, or the master's on another client.</summary>
    private void OnHandStartReceived()
    {
        if (MyPlayer.isMaster)
        {
            // The room relays a hand's start only from its master: here it is this client's own. A second copy (sent again
            // after a refusal that was another message's) finds the hand started and changes nothing.
            if (!handStartInRoom)
            {
                LogManager.Log("StartGame ignored: this hand has started", !isLogsActive);
                return;
            }
            handStartInRoom = false;
        }
        StartGame(true);
    }

    /// <summary>
    /// The room refused a message of the master as made on a table that had changed: when its start of a hand is still
    /// on its way, that start may be the message refused (a player's move of the hand before was numbered after the
    /// table the start was made on). The start does not depend on that table, so it goes again. The room's answers name
    /// the refused message (<paramref name="refused"/>); where they cannot, the start goes again all the same. Should the
    /// room then take both, the second copy changes nothing: the master ignores it, and the others start afresh a hand in
    /// which nothing has happened yet (the decks and the cutter leave the master only once the first copy is back).
    /// </summary>
    private bool SendHandStartAgain(RoomMessage? refused)
    {
        if (!handStartInRoom || !MyPlayer.isMaster || !View.CanSend) return false;
        if (refused is { } known && !(known.IsCall && known.ViewId == NetworkViewIds.MatchManager && known.Method == nameof(IMatchManagerCalls.StartGame)))
            return false;
        LogManager.LogWarning("A move of this master was refused while its start of a hand was on its way: sending the start again", !isLogsActive);
        View.Send(nameof(IMatchManagerCalls.StartGame), NetworkTargets.All, true);
        return true;
    }

    /// <summary>Clears the table and the seats (local only).</summary>
    public void LeaveGame()
    {
        handStartInRoom = false;
        if (!matchData.IsOnline && inGamePlayers.Count > 0) CurrentPlayerOrNull?.EndTurn(CurrentPlayerOrNull.ID);
        tableCardsGroupHandler.CleanData(false);
        Sounds.Stop(MatchSoundNames.DealingCards);
        turnSettings.Reset();
        turnSettings.isMyTurn = false;
        shuffledCards.ClearCards();
        discardedCards.ClearCards();
        matchData.matchNumber = 0;
        distributionCards.Show(false);
        for (var i = 0; i < matchData.numberOfPlayer && i < inGamePlayers.Count; i++) inGamePlayers[i].ClearCards();
        foreach (var p in inGamePlayers) p.isMyTurn = false;
        inGamePlayers = new List<PlayerController>();
        decks = Array.Empty<Deck>();
        ForgetHandCards();
        StopMatchRoutines();
    }

    public void ClearPlayers()
    {
        foreach (var p in inGamePlayers) p.ClearCards();
    }

    /// <summary>Stops the routines of the match: the engine's own, the deal, the cut and the flights in the air.</summary>
    private void StopMatchRoutines()
    {
        CardsInTransit = 0;
        StopAllRoutines();
        distributionCards.StopAllRoutines();
        cuttingPanel?.StopAllRoutines();
        if (Flights is RummyNine.Engine.Behaviour flights) flights.StopAllRoutines();
    }

    // ---- tutorial hooks ----

    public void InitTutorial() => cuttingPanel?.Open();

    public void TutorialSettings() => StartRoutine(TutorialDealRoutine());

    public void EndTutorial()
    {
        tableCardsGroupHandler.EnableGroups(true, new[] { 0, 1, 2 });
        MyPlayer.EnableCards(true, null);
        MyPlayer.stopTimer = false;
        GameStatus = GameConstants.GameStatus.TutorialCompleted;
        LeaveGame();
    }
}
