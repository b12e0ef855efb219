/*
 * Builds whole headless scenes, a practice table or the menus, switches their language and looks
 * at the texts on screen. Game owns the entered scene and gathers its non-empty texts and
 * tooltips; AssertNoOldText searches them with a translator for words of the previous language.
 * Fits and Needed measure texts against their boxes, so a translation is faulted only where the
 * English text had room. Other tests cover a single label, text written by players, and the choice
 * of the first language. SetLanguage is sometimes followed by ticks, so that views rewriting their
 * texts each frame are checked as well.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Tests.Localization;

/// <summary>A change of language reaches every text of the scene at once, and the texts still fit their widgets.</summary>
public sealed class LanguageSwitchTests
{
    /// <summary>
    /// Keeps its scene entered from construction to Dispose, so each Game must be disposed. The
    /// constructor ticks one frame before a test looks at the scene.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly IDisposable entered;

        public Game(GameSceneOptions options, SceneServices? services = null)
        {
            Services = services ?? SceneServices.Recording();
            Scene = GameSceneBuilder.Build(Services, options);
            entered = Scene.Enter();
            Tick();
        }

        public SceneServices Services { get; }
        public Scene Scene { get; }
        public LocalizationManager Localization => Scene.GetInstance<LocalizationManager>()!;

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
        }

        /// <summary>
        /// Evaluated anew on each use, so texts created or emptied since the last call are taken
        /// into account.
        /// </summary>
        public IEnumerable<Text> Texts => LocalizedTextRefresher.All<Text>(Scene.Root).Where(t => t.Content.Length > 0);

        public IEnumerable<ITooltipSource> Tooltips => LocalizedTextRefresher.All<ITooltipSource>(Scene.Root).Where(t => t.TooltipText is { Length: > 0 });

        public void Dispose() => entered.Dispose();
    }

    /// <summary>
    /// Returns a table with the local player's turn running and the leave question open, so
    /// composed texts are on screen too. The caller disposes it.
    /// </summary>
    private static Game TableInPlay()
    {
        var g = new Game(new GameSceneOptions { Seed = 5, Headless = true, Practice = new PracticeTableOptions { Seats = 4 } });
        var match = g.Scene.GetInstance<MatchManager>()!;
        // At most 7200 frames, which is 120 seconds of game time at 60 frames a second. If the
        // turn has not come by then, the assertion below fails instead of the loop running on.
        for (var i = 0; i < 60 * 120 && !(match.GameStatus == GameConstants.GameStatus.Inprogress && match.MyPlayer.isMyTurn); i++) g.Tick();
        Assert.True(match.MyPlayer.isMyTurn, "the local player's turn came");
        // A composed message on screen: the question of leaving the match.
        g.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.Get<GameplayMenuEventListener>()!.OnClickLeaveButton();
        g.Tick();
        Assert.True(PopupsManager.Instance.Popup.IsOpen);
        return g;
    }

    /// <summary>
    /// Collects all stale texts before failing, so one run names each widget. ShowsOldText is
    /// called a second time in Select because the word found by the filter is not carried along.
    /// </summary>
    private static void AssertNoOldText(Game g, string from, string to)
    {
        var translator = g.Localization.Translator(from, to);
        var stale = g.Texts.Where(t => translator.ShowsOldText(t.Content, out _))
            .Select(t => { translator.ShowsOldText(t.Content, out var found); return $"{t.GameObject.Path}: \"{t.Content}\" shows \"{found}\""; })
            .ToList();
        // A widget's help text, shown while the pointer rests on it, follows the language as well.
        stale.AddRange(g.Tooltips.Where(t => translator.ShowsOldText(t.TooltipText!, out _))
            .Select(t => { translator.ShowsOldText(t.TooltipText!, out var found); return $"{((Behaviour)t).GameObject.Path} (help text): \"{t.TooltipText}\" shows \"{found}\""; }));
        Assert.True(stale.Count == 0, $"{from} -> {to}, still in {from}:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Switching_languages_leaves_no_text_of_the_table_in_the_old_language()
    {
        using var g = TableInPlay();
        // Keyed by the widget itself, so the round trip compares each text with its own earlier
        // content.
        var english = g.Texts.ToDictionary(t => t, t => t.Content);
        var from = "English";
        foreach (var to in new[] { "Spanish", "German", "English" })
        {
            // Checked once without a tick, to prove that the switch itself rewrites the texts, and
            // again after three frames.
            g.Localization.SetLanguage(to);
            AssertNoOldText(g, from, to);
            // And the views that rewrite their texts every frame write the new language too.
            g.Tick(3);
            AssertNoOldText(g, from, to);
            from = to;
        }
        // Round trip: the texts are back as they were (the clock and the moving parts aside).
        var back = english.Count(kv => kv.Key.Content == kv.Value);
        // More than nine tenths must match: of 200 texts, 181 pass and 180 fail.
        Assert.True(back > english.Count * 0.9, $"{back} of {english.Count} texts back in English");
    }

    [Fact]
    public void Switching_languages_on_the_menus_leaves_no_text_in_the_old_language()
    {
        using var g = new Game(new GameSceneOptions { Seed = 5, Headless = true, Menus = true });
        g.Tick(5);
        var from = "English";
        foreach (var to in new[] { "German", "Spanish", "English" })
        {
            g.Localization.SetLanguage(to);
            g.Tick(3);
            AssertNoOldText(g, from, to);
            from = to;
        }
    }

    [Fact]
    public void A_localized_text_follows_every_change_until_it_is_destroyed()
    {
        using var g = new Game(new GameSceneOptions { Headless = true });
        Text label;
        using (g.Scene.Enter())
        {
            label = new GameObject("Label", g.Scene.Root).AddComponent<Text>();
            label.GameObject.AddComponent<CustomLocalizedText>().LocalizationKey = "FOM.Key5";
        }
        g.Tick();
        Assert.Equal("Leave Match", label.Content);
        g.Localization.SetLanguage("German");
        Assert.Equal("Spiel verlassen", label.Content);
        // An inactive label must follow the change too, or it would show the old language when
        // activated again.
        label.GameObject.SetActive(false);
        g.Localization.SetLanguage("Spanish");
        Assert.Equal("Abandonar partida", label.Content);
        using (g.Scene.Enter()) label.GameObject.Destroy();
        g.Localization.SetLanguage("English");
        // The destroyed label keeps its Spanish text, which shows that it no longer listens to
        // changes.
        Assert.Equal("Abandonar partida", label.Content);
    }

    [Fact]
    public void What_players_typed_or_wrote_stays_as_written()
    {
        using var g = new Game(new GameSceneOptions { Headless = true });
        InputField field;
        using (g.Scene.Enter())
        {
            var o = new GameObject("Name", g.Scene.Root);
            field = o.AddComponent<InputField>();
            field.TextComponent = new GameObject("Text", o).AddComponent<Text>();
            field.Content = "Player";
        }
        Text chat;
        using (g.Scene.Enter())
        {
            chat = new GameObject("ChatLine", g.Scene.Root).AddComponent<Text>();
            // The same words as the English text of FOM.Key5, so they could be translated;
            // PlayerWrittenText marks them as a player's own.
            chat.Content = "Leave Match";
            chat.GameObject.AddComponent<PlayerWrittenText>();
        }
        g.Tick();
        g.Localization.SetLanguage("Spanish");
        g.Tick();
        Assert.Equal("Player", field.Content);
        Assert.Equal("Player", field.TextComponent.Content);
        Assert.Equal("Leave Match", chat.Content);
    }

    /// <summary>
    /// Without a stored choice the device language decides, and French, which the game lacks, falls
    /// back to English. In the last case the stored German wins over the Spanish device.
    /// </summary>
    [Theory]
    [InlineData("Spanish", null, "Spanish")]
    [InlineData("German", null, "German")]
    [InlineData("French", null, "English")]
    [InlineData("Spanish", "German", "German")]
    public void The_language_comes_from_the_stored_choice_else_from_the_device(string device, string? stored, string expected)
    {
        var settings = new MemorySettingsStore();
        if (stored is not null) settings.SetString("GAME_LANGUAGE", stored);
        var services = new SceneServices { Settings = settings, App = new RecordingApplication { SystemLanguage = device } };
        using var g = new Game(new GameSceneOptions { Headless = true, Menus = true }, services);
        Assert.Equal(expected, g.Localization.CurrentLanguage);
        // The screens were built in that language from the start.
        if (expected != "English") AssertNoOldText(g, "English", expected);
    }

    [Fact]
    public void Texts_that_fit_their_widgets_in_English_fit_in_Spanish_and_German()
    {
        using var g = TableInPlay();
        var menus = new Game(new GameSceneOptions { Seed = 5, Headless = true, Menus = true });
        try
        {
            var faults = new List<string>();
            foreach (var game in new[] { g, menus })
            {
                // Two games are alive at once, so the scene being measured is entered for the
                // length of its own pass.
                using var _ = game.Scene.Enter();
                game.Localization.SetLanguage("English");
                // Taken as a set of widgets while English is showing. A text that is already too
                // large in English is left out of the comparison.
                var fitsInEnglish = game.Texts.Where(Fits).ToHashSet();
                foreach (var language in new[] { "Spanish", "German" })
                {
                    game.Localization.SetLanguage(language);
                    game.Tick();
                    // Content is tested again because a widget in the set may have become empty
                    // since it was measured.
                    faults.AddRange(fitsInEnglish.Where(t => t.Content.Length > 0 && !Fits(t))
                        .Select(t => $"{language} {t.GameObject.Path} ({t.Rect.Size.X:F0}x{t.Rect.Size.Y:F0}, {t.ResolvedFontSize:F0} pt): \"{t.Content}\" needs {Needed(t).X:F0}x{Needed(t).Y:F0}"));
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            menus.Dispose();
        }
    }

    /// <summary>
    /// Lays the text out in the widget's own box, font size and wrapping, but lets it overflow, so
    /// the result is the full size needed and not one cut to the box.
    /// </summary>
    private static Vector2 Needed(Text t) =>
        TextLayout.Layout(t.Runs, t.Scene.Services.Text, t.ResolvedFontSize, t.Rect.Size, t.Wrap, t.Alignment, TextOverflow.Overflow, t.LineSpacing).Size;

    /// <summary>
    /// Half a unit of rounding is allowed: in a box 100 wide, 100.4 fits and 100.6 does not. A box
    /// of 1 or less on either side counts as fitting, as it gives no real size to compare with.
    /// </summary>
    private static bool Fits(Text t)
    {
        var box = t.Rect.Size;
        if (box.X <= 1 || box.Y <= 1) return true;
        var need = Needed(t);
        if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f) return false;
        // Wrapping breaks a word that is wider than the box in the middle: that does not fit either.
        var words = RichText.Strip(t.Content).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        // Tags are stripped first so that they add no width; each remaining word must fit on a
        // line by itself.
        return words.All(w => t.Scene.Services.Text.Measure(w, t.ResolvedFontSize, t.Bold).X <= box.X + 0.5f);
    }
}
