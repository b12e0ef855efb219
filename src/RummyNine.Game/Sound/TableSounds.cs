using RummyNine.Engine;
using RummyNine.Game.Haptics;
using RummyNine.Game.Match;

namespace RummyNine.Game.Sound;

/// <summary>
/// The table's sounds by name, played through the scene's <see cref="SoundManager"/>; the turn's vibration is the
/// heavy impact. A name that is neither an effect nor a music is logged once and ignored.
/// </summary>
public sealed class TableSounds(SoundManager sounds, HapptinManager? haptics) : IMatchSounds
{
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);

    public void Play(string sound, bool loop = false)
    {
        if (Enum.TryParse<SoundManager.Effects>(sound, out var effect)) sounds.Play(effect, null, loop);
        else if (Enum.TryParse<SoundManager.Musics>(sound, out var music)) sounds.Play(music, null, loop);
        else Unknown(sound);
    }

    public void Stop(string sound)
    {
        if (Enum.TryParse<SoundManager.Effects>(sound, out var effect)) sounds.Stop(effect);
        else if (Enum.TryParse<SoundManager.Musics>(sound, out _)) sounds.Stop(SoundManager.Effects.None);
        else Unknown(sound);
    }

    public void Vibrate() => haptics?.HighVibrate();

    private void Unknown(string sound)
    {
        if (unknown.Add(sound)) sounds.Scene.Services.Log.Warning($"No sound is called '{sound}'.");
    }
}
