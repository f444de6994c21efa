using System.Numerics;
using System.Text;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the event system's calls: pointer in canvas coordinates,
/// wheel notches, typed text (an input method's characters arrive the same way), Ctrl+V paste and the
/// editing keys. Every press and release reaches the event system in the order it was made, also when
/// several fall between two frames: buttons come from the X connection's own event stream
/// (<see cref="X11InputEvents"/>), keys and characters from raylib's queues, which keep every press.
/// </summary>
internal sealed class InputRouter
{
    private const int XLeftButton = 1;

    private readonly StringBuilder _typed = new();
    private readonly List<WindowInputEvent> _events = [];
    private readonly List<KeyboardKey> _keys = [];
    private readonly List<int> _chars = [];
    private readonly bool _windowEvents;
    private Vector2 _last = new(float.NaN, float.NaN);
    private EventSystem _input = null!;
    private int _nextChar;
    private bool _ctrl;

    /// <summary>Call after the window is open: the button events are taken from its X connection.</summary>
    public InputRouter() => _windowEvents = X11InputEvents.TryInstall();

    /// <summary>F11 was pressed during the last <see cref="Poll"/>.</summary>
    public bool FullScreenPressed { get; private set; }

    public void Poll(EventSystem input, Letterbox box)
    {
        _input = input;
        FullScreenPressed = false;
        _keys.Clear();
        _chars.Clear();
        _nextChar = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)k);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _chars.Add(c);
        _ctrl = false;
        int nextKey = 0;

        if (_windowEvents)
        {
            _events.Clear();
            X11InputEvents.Drain(_events);
            int keyMarks = 0;
            foreach (var e in _events)
            {
                if (e.Kind == WindowInputKind.KeyDown)
                {
                    keyMarks++;
                    continue;
                }
                if (e.Button != XLeftButton) continue;
                // Keys pressed before this button event go first.
                while (nextKey < Math.Min(keyMarks, _keys.Count)) DeliverKey(_keys[nextKey++]);
                FlushText();
                var p = box.WindowToCanvas(new Vector2(e.X, e.Y));
                MoveTo(p);
                if (e.Kind == WindowInputKind.ButtonDown) input.PointerDown(p);
                else input.PointerUp(p);
            }
        }
        else
        {
            var p = box.WindowToCanvas(Raylib.GetMousePosition());
            MoveTo(p);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(p);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(p);
        }

        while (nextKey < _keys.Count) DeliverKey(_keys[nextKey++]);
        // Characters with no key of their own (an input method's text) follow the keys.
        while (_nextChar < _chars.Count) AppendChar(_chars[_nextChar++]);
        FlushText();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) && !_keys.Contains(KeyboardKey.Backspace)) input.Key(EditKey.Backspace);

        var now = box.WindowToCanvas(Raylib.GetMousePosition());
        MoveTo(now);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(now, wheel);
    }

    private void MoveTo(Vector2 p)
    {
        if (p == _last) return;
        _input.PointerMove(p);
        _last = p;
    }

    private void DeliverKey(KeyboardKey key)
    {
        bool ctrl = _ctrl || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        switch (key)
        {
            case KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper:
                _ctrl = true;
                return;
            case KeyboardKey.F11:
                FullScreenPressed = true;
                return;
            case KeyboardKey.V when ctrl:
                _typed.Append(Raylib.GetClipboardText_() ?? "");
                return;
            case KeyboardKey.Backspace:
                FlushText();
                _input.Key(EditKey.Backspace);
                return;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                FlushText();
                _input.Key(EditKey.Enter);
                return;
            case KeyboardKey.Escape:
                FlushText();
                _input.Key(EditKey.Escape);
                return;
            case KeyboardKey.Tab:
                FlushText();
                _input.Key(EditKey.Tab);
                return;
        }
        // A printable key brought its character (the window library reports the key, then the character).
        if (!ctrl && MakesCharacter(key) && _nextChar < _chars.Count) AppendChar(_chars[_nextChar++]);
    }

    /// <summary>Keys that type a character: raylib numbers them by their ASCII code, the keypad from 320.</summary>
    internal static bool MakesCharacter(KeyboardKey key) =>
        (int)key is >= 32 and <= 96 || key is >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd || key == KeyboardKey.KpEqual;

    private void AppendChar(int c)
    {
        if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) _typed.Append(char.ConvertFromUtf32(c));
    }

    private void FlushText()
    {
        if (_typed.Length == 0) return;
        _input.TypeText(_typed.ToString());
        _typed.Clear();
    }
}
