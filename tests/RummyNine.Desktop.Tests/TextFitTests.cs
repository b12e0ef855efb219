/*
 * Checks with the real font files that a translation needs no more room than its widget has, using
 * the English text as the yardstick. One test builds whole scenes and compares the same widgets
 * before and after a language switch; the other writes table entries straight into the popup,
 * notice, loading and hint widgets. Both ask Fits and collect every fault in a list, so a single
 * run reports all texts that are too long. A text that already overflows in English is left out,
 * since its translation proves nothing.
 */
using RummyNine.Desktop.Rendering;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Desktop.Tests;

/// <summary>The scene's texts measured with the real fonts: what fits in English fits in Spanish and German too.</summary>
public class TextFitTests
{
    [Fact]
    public void Texts_that_fit_in_English_fit_in_Spanish_and_German_with_the_real_fonts()
    {
        using var fonts = new GameFonts(GameFonts.DefaultFolder);
        var faults = new List<string>();
        foreach (var options in new[]
        {
            new GameSceneOptions { Seed = 5, Headless = true, Menus = true },
            new GameSceneOptions { Seed = 5, Headless = true, Practice = new PracticeTableOptions { Seats = 6 } },
        })
        {
            var services = new SceneServices { Text = new FontTextMeasurer(fonts) };
            var scene = GameSceneBuilder.Build(services, options);
            using var _ = scene.Enter();
            // The loop runs at most 1800 ticks, 30 seconds of scene time, and ends early once a
            // match is in progress and it is the player's turn. A scene that never gets there is
            // measured as it stands after the last tick.
            for (var i = 0; i < 60 * 30; i++)
            {
                scene.Tick(1 / 60f);
                if (scene.GetInstance<MatchManager>() is { GameStatus: GameConstants.GameStatus.Inprogress } m && m.MyPlayer.isMyTurn) break;
            }
            var localization = scene.GetInstance<LocalizationManager>()!;
            var texts = LocalizedTextRefresher.All<Text>(scene.Root).Where(t => t.Content.Length > 0).ToList();
            // ToHashSet fixes the result here, before the first SetLanguage. A lazy query would
            // measure the widgets again later, with translated content, and every fault would
            // vanish from the comparison.
            var fitting = texts.Where(t => Fits(t, services.Text)).ToHashSet();
            foreach (var language in new[] { "Spanish", "German" })
            {
                localization.SetLanguage(language);
                scene.Tick(1 / 60f);
                // The tick above comes before this measuring, so the scene has run once in the new
                // language. Widgets whose content became empty are passed over.
                faults.AddRange(fitting.Where(t => t.Content.Length > 0 && !Fits(t, services.Text))
                    .Select(t => $"{language} {t.GameObject.Path} ({t.Rect.Size.X:F0}x{t.Rect.Size.Y:F0}): \"{t.Content}\""));
            }
            localization.SetLanguage("English");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// The popup, the notices, the loading line and the table's hint line show texts that are not in the scene until
    /// they are shown: each is given every text of the table, and what fits it in English must fit in Spanish and German.
    /// </summary>
    [Fact]
    public void Every_banner_and_popup_holds_in_Spanish_and_German_each_text_that_it_holds_in_English()
    {
        using var fonts = new GameFonts(GameFonts.DefaultFolder);
        var services = new SceneServices { Text = new FontTextMeasurer(fonts) };
        var scene = GameSceneBuilder.Build(services, new GameSceneOptions { Seed = 5, Headless = true, Practice = new PracticeTableOptions { Seats = 2 } });
        using var _ = scene.Enter();
        scene.Tick(1 / 60f);
        var popups = scene.GetInstance<RummyNine.Game.Screens.Popups.PopupsManager>()!;
        var hint = scene.Root.GetComponentInChildren<TurnNotice>(true)!;
        var table = scene.GetInstance<LocalizationManager>()!.Table;
        // Keys that start with "Cli" or "Sample." are left out, so their lengths never fail this
        // test.
        var shown = table.Keys.Where(k => !k.StartsWith("Cli", StringComparison.Ordinal) && !k.StartsWith("Sample.", StringComparison.Ordinal)).ToList();
        // The hint line says only what the turn waits for, and what a time-out did.
        var hints = Enumerable.Range(20, 7).Select(i => "TableHelp.Key" + i).ToList();
        // Titles are short texts; sentences go in the bodies.
        var titles = shown.Where(k => (table.Lookup(k, "English") ?? "").Length <= 40).ToList();
        // Each widget is paired with the keys it is tried with. The hint line gets TableHelp.Key20
        // to TableHelp.Key26, because Range(20, 7) means seven numbers from 20 on.
        var widgets = new[] { (popups.Popup.header, titles), (popups.Popup.body, shown), (popups.Notice.header, titles), (popups.Notice.body, shown), (popups.Loading.title, shown), (hint.text, hints) };
        var faults = new List<string>();
        foreach (var (widget, keys) in widgets)
        {
            foreach (var key in keys)
            {
                widget.Content = table.Lookup(key, "English") ?? "";
                // The English text decides whether the key counts for this widget: a missing or
                // overflowing one is skipped before any translation is tried.
                if (widget.Content.Length == 0 || !Fits(widget, services.Text)) continue;
                foreach (var language in new[] { "Spanish", "German" })
                {
                    widget.Content = table.Lookup(key, language) ?? "";
                    if (!Fits(widget, services.Text))
                        faults.Add($"{language} {key} in {widget.GameObject.Path} ({widget.Rect.Size.X:F0}x{widget.Rect.Size.Y:F0}): \"{widget.Content}\"");
                }
            }
            widget.Content = "";
        }
        Assert.True(faults.Count == 0, faults.Count + " texts do not fit:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Lays the text out with TextOverflow.Overflow, so the size is what the text needs and not
    /// what was cut to the box. Half a pixel of excess is allowed: a box 200 wide accepts 200.5. A
    /// box of 1 or less in either direction counts as fitting, as it gives nothing to compare with.
    /// </summary>
    private static bool Fits(Text t, ITextMeasurer measurer)
    {
        var box = t.Rect.Size;
        if (box.X <= 1 || box.Y <= 1) return true;
        var need = TextLayout.Layout(t.Runs, measurer, t.ResolvedFontSize, box, t.Wrap, t.Alignment, TextOverflow.Overflow, t.LineSpacing).Size;
        if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f) return false;
        // Wrapping can break a word that is wider than its line, and the broken text then passes
        // the size check above. Each word is therefore also measured alone, with tags stripped so
        // that their letters are not counted.
        var words = RichText.Strip(t.Content).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return words.All(w => measurer.Measure(w, t.ResolvedFontSize, t.Bold).X <= box.X + 0.5f);
    }
}
