/*
 * Plays match moments on a MatchTestTable and checks which sounds reach the recording audio
 * service. TableWithRealSounds replaces the table's name-only log with TableSounds, so a call
 * passes from the match through SoundManager to the recorder. Tests then tick until a moment
 * arrives and read Looping for what still plays, or Events and Effects for what has been played.
 * The invitation test builds a scene with menus instead, since it needs no table.
 */
using RummyNine.Engine;
using RummyNine.Game.Haptics;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Sound;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Sound;

/// <summary>The table's sounds reach the audio service through the sound manager at the moments of the game.</summary>
public sealed class TableSoundPlacesTests
{
    /// <summary>
    /// Must run before the hand starts, or the early sounds would go to the table's own log. The
    /// fixed seed keeps runs repeatable, and the 12-second turn lets time-outs come quickly.
    /// </summary>
    private static MatchTestTable TableWithRealSounds(int seats, bool tournament = false, int seed = 3)
    {
        var t = new MatchTestTable(seats, tournament: tournament, jokers: true, seed: seed, turnTime: 12);
        // The test table records names by default; put the scene's own sound wiring back.
        t.Match.Sounds = new TableSounds(t.Scene.GetInstance<SoundManager>()!, t.Scene.GetInstance<HapptinManager>());
        return t;
    }

    private static RecordingAudioService Audio(MatchTestTable t) => (RecordingAudioService)t.Services.Audio;

    [Fact]
    public void A_practice_hand_deals_with_a_loop_rings_the_turns_ticks_the_clock_moves_cards_and_ends_with_music()
    {
        using var t = TableWithRealSounds(3);
        var audio = Audio(t);
        t.Start();
        // Waits on Looping, not on Events, because the deal's sound has to be still running here
        // and gone once the deal ends.
        t.TickUntil(() => audio.Looping.Contains("DealingCards"), 30, "the deal to start");
        Assert.Contains(new AudioEvent("EffectsSource", "DealingCards", true), audio.Events);
        t.WaitForDeal();
        Assert.DoesNotContain("DealingCards", audio.Looping);

        // The local player's turn: the alert and the heavy vibration; the clock ticks in its last seconds.
        t.TickUntil(() => t.Me.isMyTurn, 120, "the local player's turn");
        Assert.Contains("AlertYourTurn", audio.Effects);
        Assert.Contains(HapticKind.Heavy, ((RecordingHaptics)t.Services.Haptics).Played);
        // The test makes no move, so the 12-second clock runs out within the limit of 30. That
        // brings both the ticking of the last seconds and the discard made for the player.
        t.TickUntil(() => !t.Me.isMyTurn, 30, "the turn to run out");
        Assert.Contains("TimerTick", audio.Effects);
        Assert.Contains("DiscardingCard", audio.Effects);
        t.TickUntil(() => audio.Effects.Contains("TurnBell") && audio.Effects.Contains("GrabCard"), 30, "a computer seat's turn");

        // The limit is game time, up to 180,000 frames of 1/60 second. The local seat is never
        // played by the test, so its turns pass by time-out until someone wins.
        t.TickUntil(() => t.HandOver, 3000, "the end of the hand");
        Assert.Contains("MeldingCard", audio.Effects);
        // The pattern covers either clip name, since which ending plays depends on who wins. The
        // next check makes sure neither ending went through the effects player.
        t.TickUntil(() => audio.Events.Any(e => e.Voice == "MusicsSource" && e.Clip is "WinningMatch" or "LoosingMatch"), 30, "the music of the end");
        Assert.All(audio.Events.Where(e => e.Clip is "WinningMatch" or "LoosingMatch"), e => Assert.Equal("MusicsSource", e.Voice));
    }

    [Fact]
    public void The_cut_of_a_tournament_loops_its_sound_until_the_cut_stops()
    {
        using var t = TableWithRealSounds(4, tournament: true);
        var audio = Audio(t);
        t.Start();
        var panel = t.Match.cuttingPanel!;
        t.TickUntil(() => audio.Looping.Contains("CuttingDeck"), 30, "the cut to start");
        // The wait also ends when the panel closes, so a loop that outlives the panel fails at the
        // assertion below and not as a time-out.
        t.TickUntil(() => !panel.IsOpen || !audio.Looping.Contains("CuttingDeck"), 60, "the cut to stop");
        Assert.DoesNotContain("CuttingDeck", audio.Looping);
    }

    [Fact]
    public void A_muted_game_plays_nothing_through_a_whole_deal()
    {
        using var t = TableWithRealSounds(2);
        // Muting comes before the deal because it does not silence a loop already started.
        t.Scene.GetInstance<SoundManager>()!.SetSoundStatus(1);
        t.StartAndDeal();
        Assert.Empty(Audio(t).Events);
    }

    [Fact]
    public void Another_player_leaving_the_match_plays_the_leaving_sound_once_and_the_local_player_leaving_does_not()
    {
        using var t = TableWithRealSounds(3);
        t.StartAndDeal();
        var audio = Audio(t);
        // The repeated call checks that a seat already gone stays quiet. With the local player
        // leaving as well, three calls must give exactly one sound.
        t.Seat(1).SetPlayerLeft(false);
        t.Seat(1).SetPlayerLeft(false);
        t.Me.SetPlayerLeft(false);
        Assert.Equal(1, audio.Effects.Count(e => e == "PLayerLeft"));
    }

    [Fact]
    public void A_received_invitation_rings_once_when_its_notice_opens()
    {
        var services = SceneServices.Recording();
        var scene = RummyNine.Game.SceneSetup.GameSceneBuilder.Build(services, new RummyNine.Game.SceneSetup.GameSceneOptions { Headless = true, Menus = true });
        // Keeps the scene current for the rest of the method and leaves it when the method ends.
        using var _ = scene.Enter();
        // The first tick lets the scene start before the invitation arrives; the one after it lets
        // the notice open, which is when the sound is due.
        scene.Tick(1 / 60f);
        scene.GetInstance<RummyNine.Game.Presence.InvitationManager>()!.OnInvitationReceived(
            new RummyNine.Protocol.Presence.HubInvitation { senderName = "Ana", roomName = "r1", turnTime = 30, maxPlayers = 4 });
        scene.Tick(1 / 60f);
        Assert.Equal(1, ((RecordingAudioService)services.Audio).Effects.Count(e => e == "InvitationReceived"));
    }
}
