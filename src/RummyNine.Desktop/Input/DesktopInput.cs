using Microsoft.Xna.Framework;
using RummyNine.Desktop.Hosting;
using RummyNine.Engine.UI;
using Xna = Microsoft.Xna.Framework.Input;

namespace RummyNine.Desktop.Input;

/// <summary>
/// Feeds the engine's <see cref="InputState"/>: the mouse, polled once per update, acts as a single touch in design
/// space; the window's key events bring keys down and up (with the system's repeat) and its text events typed characters.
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

    public void Poll(InputState input, LetterBox box, bool windowActive)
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

        if (!windowActive)
        {
            // Keys released while another window had the focus never report it.
            foreach (var key in input.HeldKeys.ToArray()) input.KeyUp(key);
        }
    }
}
