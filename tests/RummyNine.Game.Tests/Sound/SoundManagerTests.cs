/*
 * Tests how SoundManager hands out players, plays, stops, mutes and stores its setting, with
 * recording services in place of real audio. Most tests drive the manager of a headless scene and
 * then compare the recorded events and the clips still looping. Two smaller classes follow: one
 * holds the table's sound names to the manager's enums, the other builds a second manager that
 * makes its sounds in the background while the scene ticks. Clips are looked up by enum number, so
 * the enums and the clip arrays have to change together.
 */
using RummyNine.Engine;
using RummyNine.Game.Sound;
using RummyNine.Game.SceneSetup;
using Effect = RummyNine.Game.Sound.SoundManager.Effects;
using Musics = RummyNine.Game.Sound.SoundManager.Musics;

namespace RummyNine.Game.Tests.Sound;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose surround every test
/// with its own scene and its own empty recording.
/// </summary>
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Kept apart from the scene because a test can build another scene on the same services, which
    /// is how a stored setting reaches the next start.
    /// </summary>
    private readonly SceneServices services = SceneServices.Recording();
    private readonly Scene scene;

    public SoundManagerTests()
    {
        scene = GameSceneBuilder.Build(services, new GameSceneOptions { Headless = true });
        scene.MakeCurrent();
        // One frame runs before any test looks at the manager, so its start has taken place.
        scene.Tick(1 / 60f);
    }

    public void Dispose() => scene.LeaveCurrent();

    private SoundManager Sound => scene.GetInstance<SoundManager>()!;
    private RecordingAudioService Audio => (RecordingAudioService)services.Audio;

    [Fact]
    public void The_manager_takes_its_two_players_from_the_pool_and_names_every_clip_after_its_number()
    {
        Assert.Same(Sound.pool, Sound.GameObject.Children[0]);
        Assert.Same(Sound.activeSources, Sound.GameObject.Children[1]);
        Assert.Equal(new[] { "EffectsSource", "MusicsSource" }, Sound.activeSources.Children.Select(c => c.Name));
        Assert.All(Sound.activeSources.Children, c => Assert.True(c.ActiveSelf));
        // The effects player and the music player came out of the pool, which leaves two fewer
        // than it was built with.
        Assert.Equal(SoundSceneBuilder.PooledSources - 2, Sound.pool.Children.Count);
        // The loop takes in None too, so even that value needs an entry in the clip array, or the
        // indexes would not match.
        foreach (var e in Enum.GetValues<Effect>()) Assert.Equal(e.ToString(), Sound.effectClips[(int)e].Name);
        foreach (var m in Enum.GetValues<Musics>()) Assert.Equal(m.ToString(), Sound.musicClips[(int)m].Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void While_muted_nothing_plays_looping_or_not_with_or_without_a_source(bool withSource, bool loop)
    {
        // With no source the manager falls back on its own players, so both ways are tried; the
        // source is fetched before muting.
        var source = withSource ? Sound.GetSource() : null;
        Sound.isMute = true;
        Sound.Play(Effect.TurnBell, source, loop);
        Sound.Play(Musics.WinningMatch, source, loop);
        Assert.Empty(Audio.Events);
    }

    [Fact]
    public void One_shots_overlap_on_the_effects_player_and_a_looping_effect_takes_it_over()
    {
        Sound.Play(Effect.TimerTick);
        Sound.Play(Effect.TimerTick);
        Sound.Play(Effect.DealingCards, null, true);
        // The two ticks are recorded as separate one-shots on the same player. Only the looping
        // effect becomes the player's clip, as the last assertion shows.
        Assert.Equal(
            [new AudioEvent("EffectsSource", "TimerTick", false), new AudioEvent("EffectsSource", "TimerTick", false), new AudioEvent("EffectsSource", "DealingCards", true)],
            Audio.Events);
        Assert.Equal(["DealingCards"], Audio.Looping);
        Assert.Same(Sound.effectClips[(int)Effect.DealingCards], Sound.effectsSource.clip);
    }

    [Fact]
    public void Stop_with_no_effect_and_no_source_stops_the_music_and_leaves_the_effects_playing()
    {
        Sound.Play(Effect.CuttingDeck, null, true);
        Sound.Play(Musics.LoosingTournament, null, true);
        // With None and no source the call falls to the music player, so the looping effect has to
        // survive it. The recorded stop carries no clip name.
        Sound.Stop(Effect.None);
        Assert.Equal(["CuttingDeck"], Audio.Looping);
        Assert.Equal(new AudioEvent("MusicsSource", null, false, Stopped: true), Audio.Events[^1]);

        Sound.Stop(Effect.CuttingDeck);
        Assert.Empty(Audio.Looping);
    }

    [Fact]
    public void A_player_of_its_own_plays_with_the_loop_flag_and_goes_back_to_the_pool_silent()
    {
        var before = Sound.pool.Children.Count;
        var own = Sound.GetSource();
        Assert.Same(Sound.activeSources, own.GameObject.Parent);
        Assert.Equal(before - 1, Sound.pool.Children.Count);
        Sound.Play(Effect.DealingCards, own, true);
        // The same player is used again without looping, which must clear the flag left by the
        // call before. The name "AudioSource" in the event shows that the shared effects player
        // was not used.
        Sound.Play(Effect.SlideCard, own, false);
        Assert.False(own.loop);
        Assert.Equal(new AudioEvent("AudioSource", "SlideCard", false), Audio.Events[^1]);

        // A loop is started again so that FreeSource has something to silence before the player
        // returns to the pool inactive.
        Sound.Play(Effect.CuttingDeck, own, true);
        Sound.FreeSource(own);
        Assert.Empty(Audio.Looping);
        Assert.Same(Sound.pool, own.GameObject.Parent);
        Assert.False(own.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_pool_makes_a_new_player()
    {
        // Two players are already out, so the pool holds PooledSources - 2; asking for
        // PooledSources + 2 forces four new ones, each of them distinct and active.
        var taken = Enumerable.Range(0, SoundSceneBuilder.PooledSources + 2).Select(_ => Sound.GetSource()).ToList();
        Assert.Equal(taken.Count, taken.Distinct().Count());
        Assert.Empty(Sound.pool.Children);
        Assert.All(taken, s => Assert.Same(Sound.activeSources, s.GameObject.Parent));
    }

    [Fact]
    public void Nothing_plays_for_the_effect_and_music_called_None()
    {
        Sound.Play(Effect.None);
        Sound.Play(Musics.None, null, true);
        Assert.Empty(Audio.Events);
    }

    [Fact]
    public void The_sound_status_mutes_at_once_is_stored_and_is_read_back_by_the_next_start()
    {
        Sound.Play(Effect.DealingCards, null, true);
        // Status 1 means muted and 0 means sound on. Muting blocks new sounds only, so the loop
        // started above is still running.
        Sound.SetSoundStatus(1);
        Assert.True(Sound.isMute);
        // What already plays goes on.
        Assert.Equal(["DealingCards"], Audio.Looping);
        Assert.Equal(1, services.Settings.GetInt("GAME_SOUND"));

        // Building on the same services is enough to read the stored status; the new scene is not
        // ticked first.
        var again = GameSceneBuilder.Build(services, new GameSceneOptions { Headless = true });
        Assert.True(again.GetInstance<SoundManager>()!.isMute);
        Sound.SetSoundStatus(0);
        Assert.False(Sound.isMute);
        Assert.False(GameSceneBuilder.Build(services, new GameSceneOptions { Headless = true }).GetInstance<SoundManager>()!.isMute);
    }

    [Fact]
    public void A_table_sound_with_an_unknown_name_is_logged_once_and_ignored()
    {
        var table = (TableSounds)scene.GetInstance<RummyNine.Game.Match.MatchManager>()!.Sounds;
        table.Play("Kazoo");
        table.Play("Kazoo");
        table.Stop("Kazoo");
        Assert.Empty(Audio.Events);
        // Two plays and a stop with the same unknown name leave one line in the log, so the
        // warning is given once per name.
        Assert.Single(((RecordingLogSink)services.Log).Lines, l => l.Message.Contains("Kazoo"));
    }
}

public sealed class TableSoundNamesTests
{
    [Fact]
    public void Every_sound_name_the_table_uses_is_an_effect_or_a_music()
    {
        // Reads the constants by reflection, so a name added to MatchSoundNames is checked without
        // touching this test. GetRawConstantValue works for constants only, so a public field of
        // another kind would make it throw. The names from GameConclusionHandler are listed by
        // hand, and a new one there must be added here.
        var names = typeof(RummyNine.Game.Match.MatchSoundNames).GetFields().Select(f => (string)f.GetRawConstantValue()!)
            .Concat([RummyNine.Game.Gameplay.Results.GameConclusionHandler.WinningMatch, RummyNine.Game.Gameplay.Results.GameConclusionHandler.LoosingMatch,
                RummyNine.Game.Gameplay.Results.GameConclusionHandler.PlayerJoined, RummyNine.Game.Gameplay.Results.GameConclusionHandler.Fireworks]);
        // The comparison is case-sensitive, so a name has to be spelled exactly like its enum
        // value.
        Assert.All(names, n => Assert.True(Enum.TryParse<Effect>(n, out _) || Enum.TryParse<Musics>(n, out _), n));
    }
}

public sealed class SoundSynthesisAtStartTests
{
    [Fact]
    public async Task The_sounds_are_made_off_the_frame_and_a_loop_started_before_goes_on_with_the_real_sound()
    {
        var services = SceneServices.Recording();
        var scene = GameSceneBuilder.Build(services, new GameSceneOptions { Headless = true });
        // Headless scenes make no sounds; a second manager that does behaves as the desktop's.
        SoundManager fresh;
        using (scene.Enter())
        {
            var o = new GameObject("SoundManager2", scene.Root);
            // The object stays inactive while it is put together, so the manager does not start
            // before its pool, its parent for active players and the synthesis flag are set.
            // Activating it first would start it without them.
            o.SetActive(false);
            var pool = new GameObject("Pool", o);
            var active = new GameObject("ActiveSources", o);
            // Two inactive players are enough: one for effects and one for music.
            for (var i = 0; i < 2; i++) new GameObject("AudioSource", pool).AddComponent<AudioSource>().GameObject.SetActive(false);
            fresh = o.AddComponent<SoundManager>();
            fresh.pool = pool;
            fresh.activeSources = active;
            fresh.synthesizeAtStart = true;
            o.SetActive(true);
            // The clip exists at once but has no samples yet, so the loop below starts on an empty
            // sound.
            Assert.Empty(fresh.effectClips[(int)Effect.DealingCards].Samples);
            fresh.Play(Effect.DealingCards, null, true);
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Ticks let the scene take over the finished sounds, and the delay gives the background
        // work time. The 20 seconds are real time and end the wait if the work never completes.
        while (!fresh.SoundsReady.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            scene.Tick(1 / 60f);
            await Task.Delay(5);
        }
        Assert.True(fresh.SoundsReady.IsCompleted);
        Assert.NotNull(fresh.SynthesisTime);
        Assert.NotEmpty(fresh.effectsSource.clip!.Samples);
        var audio = (RecordingAudioService)services.Audio;
        // The loop is recorded twice: once when Play was called on the empty clip, and again when
        // it was restarted with the real samples.
        Assert.Equal(2, audio.Events.Count(e => e.Clip == "DealingCards" && e.Loop));
        Assert.Contains(((RecordingLogSink)services.Log).Lines, l => l.Message.StartsWith("Sounds made in", StringComparison.Ordinal));
    }
}
