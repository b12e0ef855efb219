using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Localization;

/// <summary>
/// After a change of language, rewrites every text of the scene (shown or hidden) and every drop-down option and help text
/// that still holds the old language's texts. What the player typed, texts players wrote (<see cref="PlayerWrittenText"/>)
/// are left alone; texts with a <see cref="CustomLocalizedText"/> show their key's text.
/// </summary>
public static class LocalizedTextRefresher
{
    /// <summary>Returns how many texts changed.</summary>
    public static int Refresh(GameObject root, PhraseTranslator translator)
    {
        var typed = new HashSet<Text>(ReferenceEqualityComparer.Instance);
        foreach (var field in All<InputField>(root))
            if (field.TextComponent is { } t) typed.Add(t);

        var changed = 0;
        foreach (var text in All<Text>(root))
        {
            if (typed.Contains(text) || text.GetComponent<PlayerWrittenText>() is not null) continue;
            // Keyed texts show their key's text; one on a screen never shown yet has not started listening.
            if (text.GetComponent<CustomLocalizedText>() is { } keyed)
            {
                keyed.Refresh();
                continue;
            }
            var now = translator.Translate(text.Content);
            if (now == text.Content) continue;
            text.Content = now;
            changed++;
        }
        foreach (var dropdown in All<Dropdown>(root))
        {
            var options = dropdown.Options;
            for (var i = 0; i < options.Count; i++)
            {
                var now = translator.Translate(options[i].Text);
                if (now == options[i].Text) continue;
                options[i] = options[i] with { Text = now };
                changed++;
            }
        }
        // Help texts shown while the pointer rests on a widget are made once, in the language of the moment.
        foreach (var button in All<Button>(root))
            if (Translated(button.TooltipText, translator) is { } now) { button.TooltipText = now; changed++; }
        foreach (var area in All<Gameplay.Views.TooltipArea>(root))
            if (Translated(area.TooltipText, translator) is { } now) { area.TooltipText = now; changed++; }
        return changed;
    }

    private static string? Translated(string? text, PhraseTranslator translator)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var now = translator.Translate(text);
        return now == text ? null : now;
    }

    /// <summary>Every component of a type under <paramref name="root"/>, inactive objects included.</summary>
    public static IEnumerable<T> All<T>(GameObject root) where T : class
    {
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components)
                if (c is T t) yield return t;
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }
}
