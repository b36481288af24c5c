using System.Numerics;

namespace Platform;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Backspace, Tab, Delete, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The gamepad's bottom face button (A on most pads).</summary>
    JoystickButton0,
    /// <summary>The gamepad's right face button (B on most pads).</summary>
    JoystickButton1,
    Count,
}

/// <summary>The screen the game draws to, in pixels.</summary>
public static class Screen
{
    public static int width { get; set; } = 720;
    public static int height { get; set; } = 1280;
    public static float dpi { get; set; } = 96f;

    private static Rect? _safeArea;

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels from the bottom left. A desktop
    /// window is safe all over; a host may declare less. Setting null returns to the whole screen.
    /// </summary>
    public static Rect? safeAreaOverride
    {
        get => _safeArea;
        set => _safeArea = value;
    }

    public static Rect safeArea => _safeArea ?? new Rect(0f, 0f, width, height);
}

/// <summary>
/// Input as the game reads it. The host writes the raw state (pointer, keys, stick, typed text) between frames;
/// <see cref="Engine.Step"/> latches it at the start of each frame, so "down this frame" holds for exactly one
/// frame. Pointer positions are screen pixels with the origin at the top left and y pointing down.
/// </summary>
public static partial class Input
{
    // raw state written by the host
    private static Vector2 _rawPointer;
    private static bool _rawPointerHeld;
    private static bool _rawPressedSinceLastFrame, _rawReleasedSinceLastFrame;
    private static readonly bool[] _rawKeys = new bool[(int)KeyCode.Count];
    private static readonly bool[] _rawKeyPressed = new bool[(int)KeyCode.Count];
    private static Vector2 _rawStick;
    private static Vector2? _rawSteer;
    private static readonly System.Text.StringBuilder _rawText = new();

    // latched per frame
    private static readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private static readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    private static readonly bool[] _keysDown = new bool[(int)KeyCode.Count];

    public static Vector2 pointerPosition { get; private set; }
    public static bool pointerHeld { get; private set; }
    public static bool pointerDown { get; private set; }
    public static bool pointerUp { get; private set; }

    /// <summary>Gamepad left stick, x right, y up (forward).</summary>
    public static Vector2 gamepadStick { get; private set; }

    /// <summary>Text typed this frame (for input fields).</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>A steering direction set directly by the host (tests, autoplay), or null.</summary>
    public static Vector2? hostSteer { get; private set; }

    // ---- host side ----

    public static void SetPointer(Vector2 position, bool held)
    {
        _rawPointer = position;
        if (held && !_rawPointerHeld) _rawPressedSinceLastFrame = true;
        if (!held && _rawPointerHeld) _rawReleasedSinceLastFrame = true;
        _rawPointerHeld = held;
    }

    public static void SetKey(KeyCode key, bool held)
    {
        if (held && !_rawKeys[(int)key]) _rawKeyPressed[(int)key] = true;
        _rawKeys[(int)key] = held;
    }

    public static void SetGamepadStick(Vector2 stick) => _rawStick = stick;

    public static void SetSteer(Vector2? direction) => _rawSteer = direction;

    public static void TypeText(string text) => _rawText.Append(text);

    internal static void BeginFrame()
    {
        pointerPosition = _rawPointer;
        pointerDown = _rawPressedSinceLastFrame;
        pointerUp = _rawReleasedSinceLastFrame;
        // A press and release between two frames still reads as a press this frame and a release the next.
        pointerHeld = _rawPointerHeld || (_rawPressedSinceLastFrame && _rawReleasedSinceLastFrame);
        if (_rawPressedSinceLastFrame && _rawReleasedSinceLastFrame && !_rawPointerHeld)
        {
            pointerUp = false;
            _rawReleasedSinceLastFrame = true;
            _rawPressedSinceLastFrame = false;
        }
        else
        {
            _rawPressedSinceLastFrame = false;
            _rawReleasedSinceLastFrame = false;
        }

        Array.Copy(_keys, _prevKeys, _keys.Length);
        for (int i = 0; i < _keys.Length; i++)
        {
            _keysDown[i] = _rawKeyPressed[i];
            _keys[i] = _rawKeys[i] || _rawKeyPressed[i];
            _rawKeyPressed[i] = false;
        }
        gamepadStick = _rawStick;
        hostSteer = _rawSteer;
        inputString = _rawText.Length == 0 ? "" : _rawText.ToString();
        _rawText.Clear();
    }

    // ---- game side ----

    public static bool GetKey(KeyCode key) => _keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => _keysDown[(int)key];
    public static bool GetKeyUp(KeyCode key) => !_keys[(int)key] && _prevKeys[(int)key];

    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointerUp;

    /// <summary>Keyboard (WASD, arrows) and gamepad as one direction, x right, y forward, length at most 1.</summary>
    public static Vector2 KeyboardAndPadDirection()
    {
        float x = 0, y = 0;
        if (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow)) x -= 1;
        if (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow)) x += 1;
        if (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow)) y -= 1;
        if (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow)) y += 1;
        var v = new Vector2(x, y) + gamepadStick;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    internal static void Reset()
    {
        _rawPointer = default;
        _rawPointerHeld = _rawPressedSinceLastFrame = _rawReleasedSinceLastFrame = false;
        Array.Clear(_rawKeys);
        Array.Clear(_rawKeyPressed);
        Array.Clear(_keys);
        Array.Clear(_prevKeys);
        Array.Clear(_keysDown);
        _rawStick = default;
        _rawSteer = null;
        _rawText.Clear();
        pointerPosition = default;
        pointerHeld = pointerDown = pointerUp = false;
        gamepadStick = default;
        hostSteer = null;
        inputString = "";
    }
}
