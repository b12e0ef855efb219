/*
 * Follows pictures from recipe to sprite: a PictureLoader paints them on a worker or takes them
 * from the file cache, and ApplyMade then hands the pixels to the pending sprites. Most tests go
 * through Make, which uses a new loader each time, so only the cache folder carries anything from
 * one call to the next. The shared paints counter tells a painted picture from a cached one. The
 * last test lets the scene's tick do the applying and looks at the draw list.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.Tests.UI;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.Graphics;

/// <summary>
/// Pictures made from recipes: kept in the file cache, taken from it, and rebuilt when it cannot be trusted.
/// Waits block with a limit: a scene made current on the test thread would hold an await's continuation for its
/// next tick.
/// </summary>
public sealed class PictureLoaderTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("rn-pictures-");
    private readonly RecordingLogSink log = new();
    private int paints;

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// A new cache object on the same folder each time, so that nothing held in memory can pass for
    /// a file read.
    /// </summary>
    private FilePictureCache Cache() => new(folder.FullName, log);

    /// <summary>
    /// Paints w x h x 4 bytes that count up from shade: 4 x 3 gives 48 bytes, 200 to 247 by
    /// default. The shade is known only to the painting code and is not among the recipe's inputs,
    /// so a test can use it to see whose pixels came back.
    /// </summary>
    private PictureRecipe Recipe(string name = "Dot", string inputs = "red", int w = 4, int h = 3, byte shade = 200) =>
        new(name, w, h, inputs, () =>
        {
            // Painting runs on the loader's worker, hence the atomic increment.
            Interlocked.Increment(ref paints);
            var px = new byte[w * h * 4];
            for (var i = 0; i < px.Length; i++) px[i] = (byte)(shade + i);
            return px;
        });

    /// <summary>A fresh loader (a new run of the game) makes the recipe and gives the sprite its pixels.</summary>
    private static void Wait(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the pictures were not made");

    private Sprite Make(PictureRecipe recipe, IPictureCache? cache)
    {
        var loader = new PictureLoader(cache, log);
        var sprite = loader.Add(recipe);
        Assert.True(sprite.IsPending);
        Wait(loader.WhenAllMade());
        // Being made is not enough: the sprite stays pending until ApplyMade gives it the pixels,
        // and the returned count is the number of sprites served.
        Assert.Equal(1, loader.ApplyMade());
        Assert.False(sprite.IsPending);
        return sprite;
    }

    [Fact]
    public void A_picture_is_painted_once_and_then_taken_from_the_cache()
    {
        var first = Make(Recipe(), Cache());
        var second = Make(Recipe(), Cache());

        // The second loader asked for the same recipe, and the count is still 1, so its pixels
        // came from the file.
        Assert.Equal(1, paints);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal((4, 3), (second.Width, second.Height));
        Assert.Single(folder.GetFiles("*.px"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped pixel")]
    [InlineData("other size in header")]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void A_damaged_or_missing_file_is_painted_again_and_repaired(string damage)
    {
        var good = Make(Recipe(), Cache());
        var path = Assert.Single(folder.GetFiles("*.px")).FullName;
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..^5]); break;
            // The file keeps its length here, so a check of the size alone would not notice the
            // damage.
            case "flipped pixel": bytes[^1] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "other size in header": bytes[8] = 9; File.WriteAllBytes(path, bytes); break;
            case "garbage": File.WriteAllText(path, "not a picture"); break;
            case "missing": File.Delete(path); break;
        }

        var again = Make(Recipe(), Cache());
        Assert.Equal(2, paints);
        Assert.Equal(good.Pixels, again.Pixels);
        // None of the cases changes the length of the array, so it still holds the length of the
        // good file, which the repaired one must match.
        Assert.Equal(bytes.Length, new FileInfo(path).Length);

        Make(Recipe(), Cache());
        Assert.Equal(2, paints); // repaired: the third run reads it
    }

    [Theory]
    [InlineData("Dot", "blue", 4, 3)]
    [InlineData("Spot", "red", 4, 3)]
    [InlineData("Dot", "red", 3, 4)]
    public void A_recipe_with_other_inputs_name_or_size_is_not_taken_from_the_cache(string name, string inputs, int w, int h)
    {
        Make(Recipe(), Cache());
        // Each case differs from the first recipe in one respect. The 3x4 case has the same 48
        // bytes as 4x3, so the byte count cannot tell them apart. A first pixel of 10 rather than
        // 200 proves that it was painted afresh, and both files stay in the folder.
        var other = Make(Recipe(name, inputs, w, h, shade: 10), Cache());
        Assert.Equal(2, paints);
        Assert.Equal(10, other.Pixels[0]);
        Assert.Equal(2, folder.GetFiles("*.px").Length);
    }

    [Fact]
    public void The_key_names_the_painting_code_and_every_input()
    {
        var key = PictureKey.For(Recipe());
        Assert.Equal(64, key.Length);
        Assert.Equal(key, PictureKey.For(Recipe()));
        // Inputs count to the last character: one trailing space is enough for another key.
        Assert.NotEqual(key, PictureKey.For(Recipe(inputs: "red ")));
        // Painting code from another build (another module) gives another key.
        var elsewhere = new PictureRecipe("Dot", 4, 3, "red", Array.Empty<byte>);
        // Name, size and inputs equal those of Recipe(); the painting method is the only
        // difference, as Array.Empty lives in the runtime's own library.
        Assert.NotEqual(typeof(PictureLoaderTests).Module, elsewhere.Paint.Method.Module);
        Assert.NotEqual(key, PictureKey.For(elsewhere));
    }

    [Fact]
    public void Without_a_cache_every_run_paints_and_a_failing_recipe_gives_an_empty_picture()
    {
        Make(Recipe(), null);
        Make(Recipe(), null);
        Assert.Equal(2, paints);

        var loader = new PictureLoader(null, log);
        var broken = loader.Add(new PictureRecipe("Broken", 2, 2, "", () => throw new InvalidOperationException("no ink")));
        // 3 bytes where 2 x 2 x 4 = 16 are due counts as a failure, just like the exception.
        var wrongSize = loader.Add(new PictureRecipe("Short", 2, 2, "", () => new byte[3]));
        // The task must complete normally despite both failures, since Wait would rethrow a fault.
        // One bad recipe therefore cannot hold up the rest; its sprite gets 16 zero bytes and its
        // name goes to the log.
        Wait(loader.WhenAllMade());
        loader.ApplyMade();
        Assert.All(new[] { broken, wrongSize }, s => Assert.Equal(new byte[16], s.Pixels));
        Assert.True(log.Contains("Broken"));
        Assert.True(log.Contains("Short"));
    }

    [Fact]
    public void Pictures_asked_for_are_made_first_and_the_rest_only_once_allowed()
    {
        var loader = new PictureLoader(null, log);
        var sprites = Enumerable.Range(0, 6).Select(i => loader.Add(Recipe("P" + i))).ToArray();
        // Asks for the fifth of six, so taking them in the order they were added would paint more
        // than one. The others stay unpainted until WhenAllMade allows them.
        Wait(loader.WhenMade(new[] { sprites[4] }));
        loader.ApplyMade();
        Assert.False(sprites[4].IsPending);
        Assert.Equal(1, paints);
        Assert.Equal(5, loader.PendingCount);

        Wait(loader.WhenAllMade());
        loader.ApplyMade();
        Assert.All(sprites, s => Assert.False(s.IsPending));
        Assert.Equal(6, paints);
    }

    [Fact]
    public void Files_no_run_used_for_a_month_are_removed_once_everything_is_made()
    {
        var cache = Cache();
        var stale = Path.Combine(folder.FullName, "old.px");
        File.WriteAllText(stale, "from another version");
        // Must come after the write, which sets the time to now.
        File.SetLastWriteTimeUtc(stale, DateTime.UnixEpoch);
        Make(Recipe(), cache);
        // Tidying runs on the worker right after the last picture is made.
        for (var i = 0; i < 200 && File.Exists(stale); i++) Thread.Sleep(20);
        Assert.False(File.Exists(stale));
        // The file just painted has to survive the tidying.
        Assert.Single(folder.GetFiles("*.px"));
    }

    [Fact]
    public void A_pending_picture_is_left_out_of_the_draw_list_and_named_until_it_is_made()
    {
        var t = new UiTestScene();
        // This loader belongs to the scene, so the scene's tick applies the pictures and the test
        // does not call ApplyMade.
        var loader = PictureLoader.For(t.Harness.Scene);
        // The painting waits for the gate, so a fast worker cannot finish it before the first checks.
        using var gate = new ManualResetEventSlim();
        var recipe = Recipe();
        // A copy of the recipe with only the painting replaced; the wait has a limit so that a
        // failed test cannot leave the worker hanging.
        var sprite = loader.Add(recipe with { Paint = () => { gate.Wait(TimeSpan.FromSeconds(20)); return recipe.Paint(); } });
        UiTestScene.At(UiFactory.CreateImage(t.Canvas, "Picture", Color.White), 10, 10, 40, 30).Sprite = sprite;
        t.Harness.Tick();
        var list = t.Harness.BuildDrawList();
        // The draw list names what it had to leave out, and that list can be passed straight to
        // WhenMade.
        Assert.Equal(sprite, Assert.Single(list.PendingSprites));
        Assert.DoesNotContain(list.Commands.ToArray(), c => ReferenceEquals(c.Sprite, sprite));

        // Has to be opened before waiting, or the painter would sit at the gate until its own
        // limit ran out.
        gate.Set();
        Wait(loader.WhenMade(list.PendingSprites));
        t.Harness.Tick(); // made pictures get their pixels at the start of the scene's tick
        list = t.Harness.BuildDrawList(list);
        Assert.Empty(list.PendingSprites);
        Assert.Contains(list.Commands.ToArray(), c => ReferenceEquals(c.Sprite, sprite));
    }
}
