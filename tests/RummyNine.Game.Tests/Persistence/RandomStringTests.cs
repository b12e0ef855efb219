/*
 * Pins down Utils.RandomString: its length, its alphabet and where its randomness comes from.
 * Within a SceneHarness the text follows the harness's seed, which makes it repeatable; on a
 * thread without a current scene a shared generator takes over. The tests draw many texts where
 * one draw could pass by luck.
 */
using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Tests.Persistence;

public sealed class RandomStringTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(1)]
    [InlineData(64)]
    public void RandomString_has_the_length_asked_for_and_only_alphabet_characters(int length)
    {
        using var scene = new SceneHarness();
        for (var i = 0; i < 500; i++)
        {
            var s = Utils.RandomString(length);
            Assert.Equal(length, s.Length);
            Assert.All(s, c => Assert.Contains(c, Utils.Alphabet));
            // Checked apart from the alphabet, since an underscore added to Utils.Alphabet would
            // satisfy the line above.
            Assert.DoesNotContain('_', s);
        }
    }

    [Fact]
    public void RandomString_covers_the_whole_alphabet()
    {
        using var scene = new SceneHarness();
        var seen = new HashSet<char>();
        // 2000 texts of 6 give 12000 characters, about 190 for each of the 62, so a missing one
        // means it cannot be drawn.
        for (var i = 0; i < 2000; i++) seen.UnionWith(Utils.RandomString(6));
        Assert.Equal(62, seen.Count);
    }

    [Fact]
    public void Inside_a_scene_the_scenes_seed_decides_the_text()
    {
        // Every call opens and disposes its own harness, so the generator starts from the seed
        // again; two draws within one harness would continue the same sequence and differ.
        string Draw(int seed)
        {
            using var harness = new SceneHarness(seed);
            return Utils.RandomString(12);
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }

    [Fact]
    public void Outside_a_scene_a_shared_generator_answers()
    {
        string? text = null;
        Scene? current = null;
        // A new thread has no current scene, whatever the test thread has entered. The results are
        // captured and asserted after Join, because an exception on the raw thread would bring
        // down the test process.
        var thread = new Thread(() => { current = Scene.Current; text = Utils.RandomString(6); });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(current);
        Assert.Equal(6, text!.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_length_of_zero_or_less_gives_an_empty_text(int length) =>
        Assert.Equal("", Utils.RandomString(length));
}
