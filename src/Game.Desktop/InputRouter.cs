using System.Numerics;
using System.Text;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the event system's calls: pointer in canvas coordinates,
/// wheel notches, typed text (an input method's characters arrive the same way), Ctrl+V paste and the
/// editing keys.
/// </summary>
internal sealed class InputRouter
{
    private readonly StringBuilder _typed = new();
    private Vector2 _last = new(float.NaN, float.NaN);

    public void Poll(EventSystem input, Letterbox box)
    {
        var p = box.WindowToCanvas(Raylib.GetMousePosition());
        if (p != _last)
        {
            input.PointerMove(p);
            _last = p;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(p);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(p, wheel);

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) _typed.Append(char.ConvertFromUtf32(c));
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) _typed.Append(Raylib.GetClipboardText_() ?? "");
        if (_typed.Length > 0) input.TypeText(_typed.ToString());

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Key(EditKey.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Key(EditKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Key(EditKey.Escape);
    }
}
