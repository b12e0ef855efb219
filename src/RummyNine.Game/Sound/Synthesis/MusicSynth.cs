using static RummyNine.Game.Sound.Synthesis.Synth;

namespace RummyNine.Game.Sound.Synthesis;

/// <summary>
/// The few bars of music played at the end of a match: a bright fanfare in C major for a win, a slow falling line in
/// A minor for a loss; the tournament versions are a bar longer and close with a fuller chord.
/// </summary>
public static class MusicSynth
{
    /// <summary>One note of a part: when it starts and how long it lasts, in beats; pitch in semitones from A4.</summary>
    private readonly record struct N(float Beat, float Beats, int Pitch);

    public static float[] Make(SoundManager.Musics music) => music switch
    {
        SoundManager.Musics.WinningMatch => Render(150, WinMelody, WinBass, [3, 7, 10], 1f),
        SoundManager.Musics.WinningTournament => Render(150, [.. WinMelody, .. WinTournamentCoda], [.. WinBass, new(8, 4, -21)], [3, 7, 10, 15], 1f),
        SoundManager.Musics.LoosingMatch => Render(100, LoseMelody, LoseBass, [0, 3, 7], 0.8f),
        SoundManager.Musics.LoosingTournament => Render(100, [.. LoseMelody, .. LoseTournamentCoda], [.. LoseBass, new(8, 4, -29)], [0, 3, 7, 12], 0.8f),
        _ => [],
    };

    // C E G C' | G C' (held): a rising fanfare.
    private static readonly N[] WinMelody =
    [
        new(0, 0.5f, 3), new(0.5f, 0.5f, 7), new(1, 0.5f, 10), new(1.5f, 1.5f, 15),
        new(3, 0.5f, 10), new(3.5f, 0.5f, 15), new(4, 0.5f, 14), new(4.5f, 0.5f, 15), new(5, 0.5f, 17), new(5.5f, 0.5f, 19),
        new(6, 2, 22),
    ];
    private static readonly N[] WinBass = [new(0, 2, -21), new(2, 2, -14), new(4, 2, -16), new(6, 2, -9)];
    private static readonly N[] WinTournamentCoda = [new(8, 0.5f, 19), new(8.5f, 0.5f, 22), new(9, 0.5f, 19), new(9.5f, 0.5f, 22), new(10, 2, 27)];

    // A G F E | D (held) E: falling, unresolved.
    private static readonly N[] LoseMelody =
    [
        new(0, 1, 12), new(1, 1, 10), new(2, 1, 8), new(3, 1, 7),
        new(4, 1.5f, 5), new(5.5f, 0.5f, 3), new(6, 2, 0),
    ];
    private static readonly N[] LoseBass = [new(0, 2, -24), new(2, 2, -26), new(4, 2, -28), new(6, 2, -31)];
    private static readonly N[] LoseTournamentCoda = [new(8, 1, -1), new(9, 1, -2), new(10, 2, -5)];

    private static float[] Render(float bpm, N[] melody, N[] bass, int[] closingChord, float brightness)
    {
        var beat = 60f / bpm;
        var lastBeat = melody.Concat(bass).Max(n => n.Beat + n.Beats);
        var chordAt = lastBeat - 2;
        var b = Silence(lastBeat * beat + 0.6f);
        foreach (var n in melody)
        {
            var hz = Note(n.Pitch);
            var len = n.Beats * beat + 0.08f;
            Tone(b, n.Beat * beat, len, hz, hz, 0.32f * brightness, Wave.Triangle, 0.01f, Math.Max(0.15f, len * 0.8f));
            Tone(b, n.Beat * beat, len, hz * 2, hz * 2, 0.06f * brightness, Wave.Square, 0.01f, 0.08f);
        }
        foreach (var n in bass)
        {
            var hz = Note(n.Pitch);
            var len = n.Beats * beat;
            Tone(b, n.Beat * beat, len, hz, hz, 0.35f, Wave.Sine, 0.02f, len);
        }
        // A soft held chord under the last two beats, ringing out past the end.
        foreach (var p in closingChord)
        {
            var hz = Note(p);
            Tone(b, chordAt * beat, 2 * beat + 0.6f, hz, hz, 0.12f, Wave.Sine, 0.05f, 0.9f);
        }
        return Normalize(b, 0.7f);
    }
}
