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

    private static Vector2 _lastMouse = new(float.NaN);
    private static bool _lastButton;

    public static void Poll()
    {
        // Only what the mouse changed is passed on, so the autoplay's own pointer is not undone by a mouse at rest.
        var mouse = Raylib.GetMousePosition();
        bool button = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouse != _lastMouse || button != _lastButton) Input.SetPointer(mouse, button);
        _lastMouse = mouse;
        _lastButton = button;

        for (int i = 0; i < _keys.Length; i++) Input.SetKey(_keys[i].key, Raylib.IsKeyDown(_keys[i].raylib));

        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            Input.TypeText(char.ConvertFromUtf32(ch));

        bool pad = Raylib.IsGamepadAvailable(0);
        Input.SetGamepadStick(pad ? ReadStick() : Vector2.Zero);
        Input.SetKey(KeyCode.JoystickButton0, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        Input.SetKey(KeyCode.JoystickButton1, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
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
