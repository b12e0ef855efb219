/*
 * Turns each value of SoundManager.Effects into an array of samples at Synth.SampleRate, which
 * SoundBank.Synthesize wraps in a clip. Make picks a recipe, and each recipe allocates a silent
 * buffer, adds tones, bells or noise at offsets in seconds, then scales the sum with Normalize.
 * Because of that last step, the volumes inside a recipe only set the balance between its layers;
 * the peak passed to Normalize sets how loud the clip gets. Nothing is kept between calls: the
 * noise state lives in a Synth created per call.
 */
using static RummyNine.Game.Sound.Synthesis.Synth;

namespace RummyNine.Game.Sound.Synthesis;

/// <summary>The game's sound effects, one short synthesized clip per effect.</summary>
public static class EffectSynth
{
    /// <summary>The samples of one effect; <see cref="SoundManager.Effects.None"/> has none.</summary>
    public static float[] Make(SoundManager.Effects effect)
    {
        // The seed depends only on the effect's number, so an effect gets the same noise on each
        // run, whatever was made before it: SlideCard starts from 81, AddingCard from 8000.
        // Renumbering the enum changes the noisy sounds.
        var s = new Synth(0x51u + (uint)effect * 7919u);
        return effect switch
        {
            SoundManager.Effects.SlideCard => Slide(s, 0.2f, 2600, 900, 0.9f),
            SoundManager.Effects.AddingCard => Flick(s, 0.12f, 1800, 180),
            SoundManager.Effects.DealingCards => Flicks(s, 0.6f, 4, 2200),
            SoundManager.Effects.SortingCard => SortClicks(s),
            SoundManager.Effects.MeldingCard => Meld(s),
            SoundManager.Effects.GettingJoker => Sparkle(),
            SoundManager.Effects.CuttingDeck => Flicks(s, 0.48f, 8, 3200),
            SoundManager.Effects.TimerTick => Tick(s),
            SoundManager.Effects.TurnBell => BellNotes(0.9f, (0f, 7)),
            SoundManager.Effects.ChatAlert => Chime(0.32f, 0.16f, 14, 19),
            SoundManager.Effects.DiscardingCard => Discard(s),
            SoundManager.Effects.GrabCard => Slide(s, 0.13f, 1500, 3000, 0.7f),
            SoundManager.Effects.InvitationReceived => Chime(0.62f, 0.14f, 7, 11, 14),
            SoundManager.Effects.PlayerJoined => Chime(0.36f, 0.12f, 3, 10),
            SoundManager.Effects.PLayerLeft => Chime(0.36f, 0.12f, 10, 3),
            SoundManager.Effects.AlertYourTurn => BellNotes(0.7f, (0f, 12), (0.14f, 19)),
            SoundManager.Effects.Fireworks => Fireworks(s),
            SoundManager.Effects.AddPlayerToInvite => Pop(600, 1200),
            SoundManager.Effects.RemovePlayerFromInvite => Pop(1100, 500),
            SoundManager.Effects.EmojiButtonClick => Click(s),
            SoundManager.Effects.SendEmoji => Bubble(),
            SoundManager.Effects.Rejection => Rejection(),
            _ => [],
        };
    }

    // A card sliding over felt: band-passed noise whose colour glides.
    private static float[] Slide(Synth s, float length, float fromHz, float toHz, float volume)
    {
        var b = Silence(length);
        // The long attack, 35% of the length, makes the card swell in instead of striking.
        s.Noise(b, 0, length, fromHz, toHz, volume, attack: length * 0.35f, decay: length * 0.45f);
        return Normalize(b, 0.6f);
    }

    // One card snapped down: a bright noise tick over a soft low thump.
    private static float[] Flick(Synth s, float length, float hz, float thumpHz)
    {
        var b = Silence(length);
        s.Noise(b, 0, length, hz, hz * 0.6f, 1f, attack: 0.002f, decay: 0.025f);
        Tone(b, 0, length, thumpHz, thumpHz * 0.7f, 0.5f, Wave.Sine, 0.002f, 0.03f);
        return Normalize(b, 0.65f);
    }

    // Evenly spaced flicks that loop without a seam (deal and cut).
    private static float[] Flicks(Synth s, float length, int count, float hz)
    {
        var b = Silence(length);
        // For dealing, 0.6 s over 4 cards gives a flick each 0.15 s.
        var step = length / count;
        for (var i = 0; i < count; i++)
        {
            // The noise fills 80% of a step, so the last flick ends before the buffer does and a
            // loop restarts on the beat. The i % 3 factor varies the pitch: from 2200 Hz the
            // flicks start at 2200, 2376, 2552, then 2200 again.
            s.Noise(b, i * step, step * 0.8f, hz * (1f + 0.08f * (i % 3)), hz * 0.5f, 1f, attack: 0.002f, decay: step * 0.2f);
            Tone(b, i * step, step * 0.5f, 200, 140, 0.3f, Wave.Sine, 0.002f, 0.02f);
        }
        return Normalize(b, 0.55f);
    }

    /// <summary>
    /// Two short clicks, the second a little brighter and softer, starting 0.01 s after the first
    /// ends.
    /// </summary>
    private static float[] SortClicks(Synth s)
    {
        var b = Silence(0.16f);
        s.Noise(b, 0, 0.06f, 2400, 1600, 1f, 0.002f, 0.015f);
        s.Noise(b, 0.07f, 0.08f, 2800, 1800, 0.8f, 0.002f, 0.015f);
        return Normalize(b, 0.55f);
    }

    // The cards laid down, then a soft two-note chime of success.
    private static float[] Meld(Synth s)
    {
        var b = Silence(0.42f);
        s.Noise(b, 0, 0.1f, 1600, 700, 1f, 0.002f, 0.03f);
        Tone(b, 0, 0.1f, 160, 110, 0.6f, Wave.Sine, 0.002f, 0.04f);
        // Both chime notes last until the buffer's end at 0.42 s, so their closing fades fall
        // inside it.
        Tone(b, 0.06f, 0.36f, Note(7), Note(7), 0.35f, Wave.Triangle, 0.005f, 0.12f);
        Tone(b, 0.12f, 0.3f, Note(14), Note(14), 0.3f, Wave.Triangle, 0.005f, 0.1f);
        return Normalize(b, 0.7f);
    }

    // A quick bright arpeggio for a joker.
    private static float[] Sparkle()
    {
        var b = Silence(0.5f);
        int[] notes = [12, 16, 19, 24, 28];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.06f, 0.5f - i * 0.06f, Note(notes[i]), Note(notes[i]), 0.4f, Wave.Sine, 0.002f, 0.1f);
        return Normalize(b, 0.7f);
    }

    // A woodblock tick.
    private static float[] Tick(Synth s)
    {
        var b = Silence(0.08f);
        Tone(b, 0, 0.08f, 1900, 1700, 0.8f, Wave.Sine, 0.001f, 0.015f);
        // Noise caps its centre at SampleRate / 6 = 3675 Hz, so this glide holds there for about
        // the first third before it falls.
        s.Noise(b, 0, 0.02f, 4000, 3000, 0.4f, 0.001f, 0.005f);
        return Normalize(b, 0.7f);
    }

    /// <summary>
    /// Bell notes given as a start in seconds and semitones from A4. Each rings to the end of the
    /// clip, so At must be below length or the note adds nothing; in AlertYourTurn the second
    /// starts at 0.14 s and rings for 0.56 s.
    /// </summary>
    private static float[] BellNotes(float length, params (float At, int Semitones)[] notes)
    {
        var b = Silence(length);
        foreach (var (at, n) in notes) Bell(b, at, length - at, Note(n), 0.8f);
        return Normalize(b, 0.7f);
    }

    // Notes one after another, each ringing until the end.
    private static float[] Chime(float length, float step, params int[] notes)
    {
        var b = Silence(length);
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * step, length - i * step, Note(notes[i]), Note(notes[i]), 0.5f, Wave.Sine, 0.003f, 0.12f);
        return Normalize(b, 0.7f);
    }

    /// <summary>
    /// A slide whose last 0.02 s overlaps the card's landing at 0.14 s, made of duller noise and a
    /// low thump.
    /// </summary>
    private static float[] Discard(Synth s)
    {
        var b = Silence(0.24f);
        s.Noise(b, 0, 0.16f, 3000, 1000, 0.8f, 0.04f, 0.06f);
        s.Noise(b, 0.14f, 0.1f, 1200, 600, 1f, 0.002f, 0.025f);
        Tone(b, 0.14f, 0.1f, 150, 100, 0.5f, Wave.Sine, 0.002f, 0.03f);
        return Normalize(b, 0.65f);
    }

    // Rockets whistling up, then bursts of crackle.
    private static float[] Fireworks(Synth s)
    {
        var b = Silence(1.8f);
        for (var k = 0; k < 3; k++)
        {
            var at = k * 0.45f;
            Tone(b, at, 0.3f, 900 + k * 200, 2200 + k * 300, 0.15f, Wave.Sine, 0.05f, 0.4f);
            // The third burst starts at 1.2 s and would run to 2.1 s; Noise stops at the buffer's
            // end, 1.8 s, where the envelope is down to about 4%.
            s.Noise(b, at + 0.3f, 0.9f, 900, 300, 1f, 0.002f, 0.18f);
            for (var c = 0; c < 6; c++)
                s.Noise(b, at + 0.4f + c * 0.08f, 0.03f, 5000, 4000, 0.5f, 0.001f, 0.008f);
        }
        return Normalize(b, 0.75f);
    }

    /// <summary>
    /// A single gliding blip whose direction carries the meaning: rising for adding a player,
    /// falling for removing one.
    /// </summary>
    private static float[] Pop(float fromHz, float toHz)
    {
        var b = Silence(0.12f);
        Tone(b, 0, 0.12f, fromHz, toHz, 0.8f, Wave.Sine, 0.003f, 0.05f);
        return Normalize(b, 0.65f);
    }

    private static float[] Click(Synth s)
    {
        var b = Silence(0.06f);
        s.Noise(b, 0, 0.06f, 3500, 2500, 1f, 0.001f, 0.008f);
        Tone(b, 0, 0.04f, 1200, 900, 0.4f, Wave.Sine, 0.001f, 0.01f);
        return Normalize(b, 0.6f);
    }

    /// <summary>
    /// Two rising blips, the second higher and starting 0.01 s before the first ends.
    /// </summary>
    private static float[] Bubble()
    {
        var b = Silence(0.22f);
        Tone(b, 0, 0.1f, 400, 900, 0.6f, Wave.Sine, 0.003f, 0.06f);
        Tone(b, 0.09f, 0.13f, 600, 1300, 0.6f, Wave.Sine, 0.003f, 0.06f);
        return Normalize(b, 0.65f);
    }

    // Two low buzzing notes falling: "no".
    private static float[] Rejection()
    {
        var b = Silence(0.42f);
        // Note(-9) is about 262 Hz and Note(-13) about 208 Hz, with a 0.02 s gap between them.
        Tone(b, 0, 0.18f, Note(-9), Note(-9), 0.4f, Wave.Square, 0.005f, 0.2f);
        Tone(b, 0.2f, 0.22f, Note(-13), Note(-13), 0.4f, Wave.Square, 0.005f, 0.2f);
        return Normalize(b, 0.55f);
    }
}
