using System.Numerics;

namespace Platform;

/// <summary>Data of a UI event.</summary>
public class BaseEventData
{
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    /// <summary>The element that has keyboard focus.</summary>
    public GameObject selectedObject => EventSystem.current?.currentSelectedGameObject;
}

/// <summary>What a pointer hit: the element and where, in UI screen coordinates (y up).</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>Lower-left origin, y up, pixels.</summary>
    public Vector2 screenPosition;
    public bool isValid => gameObject != null;
}

/// <summary>
/// The state of the primary pointer handed to UI handlers. Positions are in the UI's screen coordinates:
/// pixels from the LOWER-left corner, y up — the coordinates of an overlay canvas's world space, so they can be
/// compared with or assigned to the world positions of UI elements. (<see cref="Input.pointerPosition"/> and
/// <see cref="Camera.WorldToScreenPoint"/> count from the top left; <see cref="topLeftPosition"/> gives that form.)
/// <see cref="delta"/> is the movement since the previous event delivered for this press (the press itself or
/// the previous drag), so the deltas of a drag add up to the whole movement and
/// <c>anchoredPosition += delta / canvas.scaleFactor</c> keeps a dragged element under the pointer.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;

    /// <summary>The object that received pointer down (or handles clicks), null once released.</summary>
    public GameObject pointerPress;

    /// <summary>The element hit when the pointer went down, whether or not it handles anything.</summary>
    public GameObject rawPointerPress;

    /// <summary>The object receiving drag events for this press.</summary>
    public GameObject pointerDrag;

    /// <summary>The element the pointer is over.</summary>
    public GameObject pointerEnter;

    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public InputButton button;
    public int pointerId;

    /// <summary>The position counted from the top left, y down (the convention of <see cref="Input"/>).</summary>
    public Vector2 topLeftPosition => new(position.X, Screen.height - position.Y);

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
