/*
 * Checks the sample data that SoundBank.Synthesize produces, with no scene or audio service. One
 * bank is made for the class and read by the tests; only the repeatability test makes a second to
 * compare. Clips are found by enum number and judged on length, level, quiet endings, loop seams
 * and difference from each other.
 */
using RummyNine.Game.Sound;
using Effect = RummyNine.Game.Sound.SoundManager.Effects;
using Musics = RummyNine.Game.Sound.SoundManager.Musics;

namespace RummyNine.Game.Tests.Sound;

public sealed class SoundSynthesisTests
{
    /// <summary>
    /// Static because xUnit makes a new instance per test and synthesis would otherwise be
    /// repeated. The tests share these arrays and must not write to them.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Synthesize();

    [Fact]
    public void Every_effect_is_a_short_clip_and_every_music_a_few_bars_all_within_full_scale()
    {
        foreach (var e in Enum.GetValues<Effect>())
        {
            var clip = Bank.Effects[(int)e];
            Assert.Equal(e.ToString(), clip.Name);
            // None keeps an empty clip so that enum numbers still match array positions; it is
            // skipped because the length and level checks would reject it.
            if (e == Effect.None) { Assert.Empty(clip.Samples); continue; }
            Assert.InRange(clip.Length, 0.05f, 2f);
            AssertAudible(clip.Samples, e.ToString());
        }
        foreach (var m in Enum.GetValues<Musics>())
        {
            var clip = Bank.Musics[(int)m];
            if (m == Musics.None) { Assert.Empty(clip.Samples); continue; }
            Assert.InRange(clip.Length, 2.5f, 12f);
            AssertAudible(clip.Samples, m.ToString());
        }
        // The tournament endings are the match endings and a bar more.
        Assert.True(Bank.Musics[(int)Musics.WinningTournament].Length > Bank.Musics[(int)Musics.WinningMatch].Length);
        Assert.True(Bank.Musics[(int)Musics.LoosingTournament].Length > Bank.Musics[(int)Musics.LoosingMatch].Length);
    }

    [Theory]
    [InlineData(Effect.DealingCards)]
    [InlineData(Effect.CuttingDeck)]
    public void Looping_effects_end_where_they_begin_so_the_loop_has_no_click(Effect e)
    {
        // The last sample is followed directly by the first. With both within 0.05 of zero, the
        // jump at the seam is at most 0.1.
        var s = Bank.Effects[(int)e].Samples;
        Assert.InRange(Math.Abs(s[0]), 0f, 0.05f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.05f);
    }

    [Fact]
    public void The_same_sounds_come_out_every_time()
    {
        // Samples are compared exactly, so noise drawn from an unseeded random source would fail
        // here. For music, only the clip at index 1 is compared.
        var again = SoundBank.Synthesize();
        for (var i = 0; i < Bank.Effects.Length; i++) Assert.Equal(Bank.Effects[i].Samples, again.Effects[i].Samples);
        Assert.Equal(Bank.Musics[1].Samples, again.Musics[1].Samples);
    }

    [Fact]
    public void Effects_sound_different_from_one_another()
    {
        var sounding = Bank.Effects.Where(c => c.Samples.Length > 0).ToList();
        for (var a = 0; a < sounding.Count; a++)
            for (var b = a + 1; b < sounding.Count; b++)
                Assert.False(sounding[a].Samples.AsSpan().SequenceEqual(sounding[b].Samples), $"{sounding[a].Name} = {sounding[b].Name}");
    }

    private static void AssertAudible(float[] samples, string name)
    {
        // The peak uses absolute values, so a strong negative swing counts too. Max can pass over
        // a NaN among ordinary numbers, which is why finiteness is checked separately.
        var peak = samples.Max(Math.Abs);
        Assert.True(samples.All(float.IsFinite), name + " has a sample that is not a number");
        Assert.InRange(peak, 0.3f, 1f);
        // Ends in near silence: nothing is cut off mid-note.
        Assert.True(Math.Abs(samples[^1]) < 0.05f, $"{name} ends at {samples[^1]}");
    }
}
