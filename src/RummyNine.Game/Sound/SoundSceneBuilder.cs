using RummyNine.Engine;
using RummyNine.Game.Haptics;
using RummyNine.Game.Match;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Sound;

/// <summary>The sound manager with its pool of audio players, the haptics manager, and the table's sounds wired to them.</summary>
public static class SoundSceneBuilder
{
    public const int PooledSources = 4;

    public static SoundManager Build(SceneContext ctx)
    {
        var o = new GameObject("SoundManager", ctx.Managers);
        // Filled in before it wakes: the manager takes its two players from the pool in Awake.
        o.SetActive(false);
        var pool = new GameObject("Pool", o);
        var active = new GameObject("ActiveSources", o);
        for (var i = 0; i < PooledSources; i++)
        {
            var s = new GameObject("AudioSource", pool);
            s.AddComponent<AudioSource>();
            s.SetActive(false);
        }
        var sound = o.AddComponent<SoundManager>();
        sound.pool = pool;
        sound.activeSources = active;
        sound.synthesizeAtStart = !ctx.Options.Headless;
        o.SetActive(true);

        var haptics = ctx.Managers.AddComponent<HapptinManager>();
        if (ctx.Scene.GetInstance<MatchManager>() is { } match) match.Sounds = new TableSounds(sound, haptics);
        return sound;
    }
}
