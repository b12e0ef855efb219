using Microsoft.Xna.Framework;
using RummyNine.Desktop.Hosting;
using RummyNine.Engine.UI;
using Xna = Microsoft.Xna.Framework.Input;

namespace RummyNine.Desktop.Input;

/// <summary>
/// Feeds the engine's <see cref="InputState"/>: the mouse acts as a single touch in design space, its button read
/// from the window's events (sampled once per update where SDL cannot hand them over); the window's key events bring keys down and up (with
/// the system's repeat) and its text events typed characters.
/// </summary>
public sealed class DesktopInput
{
    private int lastWheel;
    private bool wheelKnown, wasDown;

    public void OnTextInput(InputState input, TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character)) input.TypeText(e.Character.ToString());
    }

    /// <summary>A key went down (again for each of the system's key repeats): events, not polling, so quick taps
    /// between two frames are not lost.</summary>
    public void OnKeyDown(InputState input, InputKeyEventArgs e)
    {
        if (KeyMap.Keys.TryGetValue(e.Key, out var key)) input.KeyDown(key);
    }

    public void OnKeyUp(InputState input, InputKeyEventArgs e)
    {
        if (KeyMap.Keys.TryGetValue(e.Key, out var key)) input.KeyUp(key);
    }

    /// <summary>The window's button events; while <see cref="PointerButtonEvents.Active"/> they decide presses and
    /// releases, and the sampled state only moves the pointer.</summary>
    public PointerButtonEvents Buttons { get; } = new();

    public void Poll(InputState input, LetterBox box, bool windowActive)
    {
        var mouse = Xna.Mouse.GetState();
        Poll(input, box, windowActive, new MouseSample(mouse.X, mouse.Y, mouse.LeftButton == Xna.ButtonState.Pressed, mouse.ScrollWheelValue));
    }

    /// <summary>One frame's input from a sample of the mouse and the button events queued since the last frame.</summary>
    public void Poll(InputState input, LetterBox box, bool windowActive, MouseSample mouse)
    {
        if (windowActive)
        {
            if (Buttons.Active)
            {
                while (Buttons.TryTake(out var b))
                {
                    var at = box.ToDesign(b.X, b.Y);
                    if (b.Down) input.PressPointer(at);
                    else input.ReleasePointer(at);
                }
                wasDown = input.PointerIsDown;
                input.MovePointer(box.ToDesign(mouse.X, mouse.Y));
            }
            else
            {
                var p = box.ToDesign(mouse.X, mouse.Y);
                input.MovePointer(p);
                if (mouse.LeftDown && !wasDown) input.PressPointer(p);
                else if (!mouse.LeftDown && wasDown) input.ReleasePointer(p);
                wasDown = mouse.LeftDown;
            }
            if (wheelKnown && mouse.Wheel != lastWheel) input.Wheel((mouse.Wheel - lastWheel) / 120f);
        }
        else
        {
            Buttons.Clear();
            if (wasDown || input.PointerIsDown)
            {
                input.ReleasePointer();
                wasDown = false;
            }
        }
        lastWheel = mouse.Wheel;
        wheelKnown = true;

        if (!windowActive)
        {
            // Keys released while another window had the focus never report it.
            foreach (var key in input.HeldKeys.ToArray()) input.KeyUp(key);
        }
    }
}

/// <summary>The mouse as sampled once a frame: window pixels, the primary button, the wheel's running total.</summary>
public readonly record struct MouseSample(int X, int Y, bool LeftDown, int Wheel);
