using System.Numerics;

namespace Platform;

/// <summary>Finds UI elements by name for hosts and tests.</summary>
public static class UIQuery
{
    /// <summary>Screen-pixel centre (top-left origin) of the named active UI element, or null.</summary>
    public static Vector2? ScreenCenterOf(string objectName) => null;
}
