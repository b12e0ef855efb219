using Microsoft.Xna.Framework;
using RummyNine.Desktop.Hosting;
using RummyNine.Engine.UI;
using Xna = Microsoft.Xna.Framework.Input;

namespace RummyNine.Desktop.Input;

/// <summary>
/// Polls mouse and keyboard once per update and feeds the engine's <see cref="InputState"/>: the mouse acts as a
/// single touch in design space, keys go down and up (edit keys repeat while held), and the window's text events
/// bring typed characters.
/// </summary>
public sealed class DesktopInput
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;
    private readonly HashSet<Xna.Keys> previous = new();
    private readonly Dictionary<Key, float> heldFor = new();
    private int lastWheel;
    private bool wheelKnown, wasDown;

    public void OnTextInput(InputState input, TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character)) input.TypeText(e.Character.ToString());
    }

    public void Poll(InputState input, LetterBox box, bool windowActive, float dt)
    {
        var mouse = Xna.Mouse.GetState();
        if (windowActive)
        {
            var p = box.ToDesign(mouse.X, mouse.Y);
            var down = mouse.LeftButton == Xna.ButtonState.Pressed;
            input.MovePointer(p);
            if (down && !wasDown) input.PressPointer(p);
            else if (!down && wasDown) input.ReleasePointer(p);
            wasDown = down;
            if (wheelKnown && mouse.ScrollWheelValue != lastWheel) input.Wheel((mouse.ScrollWheelValue - lastWheel) / 120f);
        }
        else if (wasDown)
        {
            input.ReleasePointer();
            wasDown = false;
        }
        lastWheel = mouse.ScrollWheelValue;
        wheelKnown = true;

        var keyboard = Xna.Keyboard.GetState();
        var now = keyboard.GetPressedKeys();
        foreach (var k in now)
        {
            if (!KeyMap.Keys.TryGetValue(k, out var key)) continue;
            if (!previous.Contains(k))
            {
                input.KeyDown(key);
                heldFor[key] = 0;
            }
            else if (KeyMap.Repeats(key))
            {
                var t = heldFor.GetValueOrDefault(key) + dt;
                if (t >= RepeatDelay)
                {
                    input.KeyDown(key);
                    t -= RepeatInterval;
                }
                heldFor[key] = t;
            }
        }
        foreach (var k in previous)
            if (Array.IndexOf(now, k) < 0 && KeyMap.Keys.TryGetValue(k, out var key))
            {
                input.KeyUp(key);
                heldFor.Remove(key);
            }
        previous.Clear();
        foreach (var k in now) previous.Add(k);
    }
}
