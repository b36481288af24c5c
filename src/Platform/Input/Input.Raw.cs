using System.Numerics;

namespace Platform;

/// <summary>
/// Everything a host has written into <see cref="Input"/> since the last frame: what the next frame will latch.
/// Recording it before each frame and writing it back before the same frame of a later run replays the input exactly.
/// </summary>
public sealed class RawInput
{
    public Vector2 pointer;
    public bool pointerHeld, pointerPressed, pointerReleased;
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] keysPressed = new bool[(int)KeyCode.Count];
    public Vector2 stick;
    public Vector2? steer;
    public string text = "";

    public void CopyFrom(RawInput o)
    {
        pointer = o.pointer;
        pointerHeld = o.pointerHeld;
        pointerPressed = o.pointerPressed;
        pointerReleased = o.pointerReleased;
        Array.Copy(o.keys, keys, keys.Length);
        Array.Copy(o.keysPressed, keysPressed, keysPressed.Length);
        stick = o.stick;
        steer = o.steer;
        text = o.text;
    }
}

public static partial class Input
{
    /// <summary>Copies the host-written state the next frame will latch into <paramref name="into"/>.</summary>
    public static void CaptureRaw(RawInput into)
    {
        into.pointer = _rawPointer;
        into.pointerHeld = _rawPointerHeld;
        into.pointerPressed = _rawPressedSinceLastFrame;
        into.pointerReleased = _rawReleasedSinceLastFrame;
        Array.Copy(_rawKeys, into.keys, into.keys.Length);
        Array.Copy(_rawKeyPressed, into.keysPressed, into.keysPressed.Length);
        into.stick = _rawStick;
        into.steer = _rawSteer;
        // Only allocates in frames where text was typed.
        if (_rawText.Length == 0) into.text = "";
        else if (into.text.Length != _rawText.Length || !_rawText.Equals(into.text.AsSpan())) into.text = _rawText.ToString();
    }

    /// <summary>Replaces the host-written state with <paramref name="from"/>, as if the host had written it.</summary>
    public static void RestoreRaw(RawInput from)
    {
        _rawPointer = from.pointer;
        _rawPointerHeld = from.pointerHeld;
        _rawPressedSinceLastFrame = from.pointerPressed;
        _rawReleasedSinceLastFrame = from.pointerReleased;
        Array.Copy(from.keys, _rawKeys, _rawKeys.Length);
        Array.Copy(from.keysPressed, _rawKeyPressed, _rawKeyPressed.Length);
        _rawStick = from.stick;
        _rawSteer = from.steer;
        _rawText.Clear();
        _rawText.Append(from.text);
    }
}
