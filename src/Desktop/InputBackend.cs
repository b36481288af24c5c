using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>Copies the window's mouse, keyboard, typed text and first gamepad into the engine's input each frame.</summary>
internal static class InputBackend
{
    private const float StickDeadZone = 0.2f;

    private static readonly (KeyCode key, KeyboardKey raylib)[] _keys = BuildKeyTable();

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Delete, KeyboardKey.Delete));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }

    // raylib key code to the engine's, for the keys the game reads.
    private static readonly KeyCode[] _byRaylib = BuildReverseTable();

    private static Vector2 _lastMouse = new(float.NaN);
    private static bool _lastButton;

    private static KeyCode[] BuildReverseTable()
    {
        var table = new KeyCode[512];
        foreach (var (key, raylib) in _keys)
            if ((int)raylib >= 0 && (int)raylib < table.Length) table[(int)raylib] = key;
        return table;
    }

    private static Vector2 _mouse;
    private static bool _fullscreenRequested;

    /// <summary>Whether F11 was pressed since the last call (the window toggles fullscreen, not the game).</summary>
    public static bool TakeFullscreenRequest()
    {
        bool r = _fullscreenRequested;
        _fullscreenRequested = false;
        return r;
    }

    /// <summary>Listens to the window system's own queue of button presses (see <see cref="RawPointerButtons"/>).</summary>
    public static void Open() => RawPointerButtons.Open();

    public static void Close() => RawPointerButtons.Close();

    /// <summary>
    /// Hands the frame's input to the engine. Presses come from the queues, not only from the state at the poll,
    /// so a key tap or a click shorter than a frame still reaches the game (as a press this frame, a release the
    /// next), however low the frame rate.
    /// </summary>
    public static unsafe void Poll()
    {
        _mouse = Raylib.GetMousePosition();
        bool button = Raylib.IsMouseButtonDown(MouseButton.Left);
        RawPointerButtons.Drain(&OnButton);
        // Beyond the presses themselves, only what the mouse changed is passed on, so the autoplay's own pointer
        // is not undone by a mouse at rest.
        if (_mouse != _lastMouse || button != _lastButton) Input.SetPointer(_mouse, button);
        _lastMouse = _mouse;
        _lastButton = button;

        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F11) _fullscreenRequested = true;
            if (k < 0 || k >= _byRaylib.Length || _byRaylib[k] == KeyCode.None) continue;
            // Up then down: a press even when the key read as held at the last poll (released and pressed again).
            Input.SetKey(_byRaylib[k], false);
            Input.SetKey(_byRaylib[k], true);
        }
        for (int i = 0; i < _keys.Length; i++) Input.SetKey(_keys[i].key, Raylib.IsKeyDown(_keys[i].raylib));

        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            Input.TypeText(char.ConvertFromUtf32(ch));

        bool pad = Raylib.IsGamepadAvailable(0);
        Input.SetGamepadStick(pad ? ReadStick() : Vector2.Zero);
        Input.SetKey(KeyCode.JoystickButton0, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        Input.SetKey(KeyCode.JoystickButton1, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
    }

    private static void OnButton(bool down)
    {
        // Raw events come from anywhere on the screen; a press counts only over the game's window.
        if (down && !Raylib.IsCursorOnScreen()) return;
        Input.SetPointer(_mouse, down);
    }

    private static Vector2 ReadStick()
    {
        // raylib's y axis points down; the game's stick y points forward.
        var raw = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return ApplyDeadZone(raw, StickDeadZone);
    }

    /// <summary>Radial dead zone, rescaled so the stick still reaches full length at the rim.</summary>
    internal static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        float len = raw.Length();
        if (len <= deadZone) return Vector2.Zero;
        float k = Math.Min(1f, (len - deadZone) / (1f - deadZone));
        return raw / len * k;
    }
}
