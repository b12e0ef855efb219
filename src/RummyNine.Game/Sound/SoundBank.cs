using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Game.Sound.Synthesis;

namespace RummyNine.Game.Sound;

/// <summary>
/// Every effect and music of the game as clips, indexed by <see cref="SoundManager.Effects"/> and
/// <see cref="SoundManager.Musics"/>. <see cref="Named"/> gives silent clips with the right names at once (headless
/// scenes, and the first frames until the synthesized ones are ready); <see cref="Synthesize"/> makes the real ones.
/// </summary>
public sealed record SoundBank(AudioClip[] Effects, AudioClip[] Musics, TimeSpan MakingTime)
{
    public static SoundBank Named() => new(
        Enum.GetValues<SoundManager.Effects>().Select(e => new AudioClip(e.ToString(), Synth.SampleRate, [])).ToArray(),
        Enum.GetValues<SoundManager.Musics>().Select(m => new AudioClip(m.ToString(), Synth.SampleRate, [])).ToArray(),
        TimeSpan.Zero);

    /// <summary>Makes every clip; pure computation, safe on any thread.</summary>
    public static SoundBank Synthesize()
    {
        var watch = Stopwatch.StartNew();
        var effects = Enum.GetValues<SoundManager.Effects>().Select(e => new AudioClip(e.ToString(), Synth.SampleRate, EffectSynth.Make(e))).ToArray();
        var musics = Enum.GetValues<SoundManager.Musics>().Select(m => new AudioClip(m.ToString(), Synth.SampleRate, MusicSynth.Make(m))).ToArray();
        return new SoundBank(effects, musics, watch.Elapsed);
    }
}
