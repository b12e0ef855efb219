/*
 * Builds one lookup table that DesktopInput consults for both key-down and key-up events, so a
 * press and its release reach the engine as the same key, and a key without an entry is ignored.
 */
using RummyNine.Engine.UI;
using Xna = Microsoft.Xna.Framework.Input;

namespace RummyNine.Desktop.Input;

/// <summary>MonoGame keys to the engine's keys.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyDictionary<Xna.Keys, Key> Keys = Build();

    private static Dictionary<Xna.Keys, Key> Build()
    {
        var map = new Dictionary<Xna.Keys, Key>();
        // Adding i works only while both enums number A to Z consecutively: i = 25 pairs Z with Z,
        // and a member inserted among the engine's letters would shift the later ones.
        for (var i = 0; i < 26; i++) map[Xna.Keys.A + i] = Key.A + i;
        for (var i = 0; i < 10; i++)
        {
            map[Xna.Keys.D0 + i] = Key.D0 + i;
            // The number pad shares the digit row's engine keys, so releasing either 5 sends
            // key-up for Key.D0 + 5.
            map[Xna.Keys.NumPad0 + i] = Key.D0 + i;
        }
        for (var i = 0; i < 12; i++) map[Xna.Keys.F1 + i] = Key.F1 + i;
        map[Xna.Keys.Space] = Key.Space;
        map[Xna.Keys.Enter] = Key.Enter;
        map[Xna.Keys.Escape] = Key.Escape;
        map[Xna.Keys.Back] = Key.Backspace;
        map[Xna.Keys.Tab] = Key.Tab;
        map[Xna.Keys.Delete] = Key.Delete;
        map[Xna.Keys.Insert] = Key.Insert;
        map[Xna.Keys.Left] = Key.Left;
        map[Xna.Keys.Right] = Key.Right;
        map[Xna.Keys.Up] = Key.Up;
        map[Xna.Keys.Down] = Key.Down;
        map[Xna.Keys.Home] = Key.Home;
        map[Xna.Keys.End] = Key.End;
        map[Xna.Keys.PageUp] = Key.PageUp;
        map[Xna.Keys.PageDown] = Key.PageDown;
        map[Xna.Keys.LeftShift] = Key.LeftShift;
        map[Xna.Keys.RightShift] = Key.RightShift;
        map[Xna.Keys.LeftControl] = Key.LeftControl;
        map[Xna.Keys.RightControl] = Key.RightControl;
        map[Xna.Keys.LeftAlt] = Key.LeftAlt;
        map[Xna.Keys.RightAlt] = Key.RightAlt;
        return map;
    }
}
