using RummyNine.Engine;
using RummyNine.Game.Managers;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Sound;

/// <summary>
/// The game's numbered sound effects and musics. Effects play on <see cref="effectsSource"/> (one-shots overlap;
/// a looping effect takes the source), musics on <see cref="musicsSource"/>; callers that need a player of their
/// own take one with <see cref="GetSource"/> and give it back with <see cref="FreeSource"/>. Nothing plays while
/// <see cref="isMute"/> is on; what already plays goes on.
/// </summary>
public sealed class SoundManager : Manager<SoundManager>
{
    public enum Effects
    {
        SlideCard = 0, AddingCard = 1, DealingCards = 2, SortingCard = 3, MeldingCard = 4, GettingJoker = 5,
        CuttingDeck = 6, TimerTick = 7, TurnBell = 8, ChatAlert = 9, DiscardingCard = 10, GrabCard = 11,
        InvitationReceived = 12, PlayerJoined = 13, PLayerLeft = 14, AlertYourTurn = 15, Fireworks = 16,
        AddPlayerToInvite = 17, RemovePlayerFromInvite = 18, EmojiButtonClick = 19, SendEmoji = 20, Rejection = 21,
        None = 22,
    }

    public enum Musics { LoosingMatch = 0, WinningMatch = 1, LoosingTournament = 2, WinningTournament = 3, None = 4 }

    public bool isMute;

    /// <summary>Free audio players (the first child of the manager).</summary>
    public GameObject pool = null!;

    /// <summary>Audio players in use (the second child).</summary>
    public GameObject activeSources = null!;

    public AudioSource effectsSource = null!;
    public AudioSource musicsSource = null!;
    public AudioClip[] effectClips;
    public AudioClip[] musicClips;
    public bool isLogsActive = true;

    /// <summary>Set by the scene builder: make the real sounds on a worker thread when the scene starts.</summary>
    public bool synthesizeAtStart;

    /// <summary>How long making the sounds took, once they are made.</summary>
    public TimeSpan? SynthesisTime { get; private set; }

    /// <summary>Finishes when the synthesized sounds are in use (at once when none are made).</summary>
    public Task SoundsReady => ready.Task;

    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SoundManager()
    {
        var named = SoundBank.Named();
        effectClips = named.Effects;
        musicClips = named.Musics;
    }

    protected override void Awake()
    {
        effectsSource = GetSource();
        effectsSource.GameObject.Name = "EffectsSource";
        musicsSource = GetSource();
        musicsSource.GameObject.Name = "MusicsSource";
        isMute = PlayerPrefsManager.GetGameSound(0) == 1;
        if (!synthesizeAtStart)
        {
            ready.TrySetResult();
            return;
        }
        // Making the clips takes a few tens of milliseconds: kept off the first frame, swapped in by the scene's thread.
        var main = Scene.MainThread;
        // Started once the first frame is shown: on one core it would otherwise delay that frame.
        _ = Scene.Services.FirstFrameShown.ContinueWith(_ =>
        {
            try
            {
                var bank = SoundBank.Synthesize();
                main.Post(() => UseBank(bank, null));
            }
            catch (Exception e)
            {
                main.Post(() => UseBank(null, e));
            }
        }, TaskScheduler.Default);
    }

    private void UseBank(SoundBank? bank, Exception? failure)
    {
        if (bank is null)
        {
            Scene.Services.Log.Error($"Sounds could not be made, the game stays silent: {failure?.Message}");
        }
        else
        {
            var placeholders = effectClips.Concat(musicClips).ToList();
            effectClips = bank.Effects;
            musicClips = bank.Musics;
            // A loop started before the sounds were made (a deal in the first second) goes on with the real sound.
            foreach (var source in activeSources.Children.Select(c => c.GetComponent<AudioSource>()))
                if (source is { IsLooping: true, clip: { } silent } && placeholders.Contains(silent))
                {
                    source.clip = effectClips.Concat(musicClips).First(c => c.Name == silent.Name);
                    source.Play();
                }
            SynthesisTime = bank.MakingTime;
            Scene.Services.Log.Info($"Sounds made in {bank.MakingTime.TotalMilliseconds:F0} ms (off the frame loop)");
        }
        ready.TrySetResult();
    }

    /// <summary>The settings screen's sound status: 1 mutes; stored as "GAME_SOUND".</summary>
    public void SetSoundStatus(int status)
    {
        isMute = status == 1;
        PlayerPrefsManager.SetGameSound(status);
    }

    public void Play(Effects effect, AudioSource? source = null, bool playInLoop = false)
    {
        if (isMute || effect == Effects.None) return;
        Play(effectClips[(int)effect], effectsSource, source, playInLoop);
    }

    public void Play(Musics music, AudioSource? source = null, bool playInLoop = false)
    {
        if (isMute || music == Musics.None) return;
        LogManager.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sound.Play: {0}", music), !isLogsActive);
        Play(musicClips[(int)music], musicsSource, source, playInLoop);
    }

    private static void Play(AudioClip clip, AudioSource shared, AudioSource? source, bool playInLoop)
    {
        if (source is null)
        {
            if (!playInLoop)
            {
                shared.PlayOneShot(clip);
                return;
            }
            source = shared;
        }
        source.clip = clip;
        source.loop = playInLoop;
        source.Play();
    }

    /// <summary>Stops a source; without one, the music player when <paramref name="effect"/> is None, else the effects player.</summary>
    public void Stop(Effects effect = Effects.None, Musics music = Musics.None, AudioSource? source = null)
    {
        if (source is not null) source.Stop();
        else if (effect == Effects.None) musicsSource.Stop();
        else effectsSource.Stop();
    }

    /// <summary>An audio player from the pool (a new one when the pool is empty), moved under the active ones.</summary>
    public AudioSource GetSource()
    {
        var free = pool.Children.FirstOrDefault(c => c.GetComponent<AudioSource>() is not null);
        var o = free ?? new GameObject("AudioSource", pool);
        var source = o.GetComponent<AudioSource>() ?? o.AddComponent<AudioSource>();
        o.SetParent(activeSources);
        o.SetActive(true);
        return source;
    }

    /// <summary>Gives an audio player back: it falls silent and goes back under the pool.</summary>
    public void FreeSource(AudioSource source)
    {
        source.Stop();
        source.GameObject.SetActive(false);
        source.GameObject.SetParent(pool);
    }
}
