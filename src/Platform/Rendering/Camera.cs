using System.Numerics;

namespace Platform;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A perspective camera looking along its object's forward (+Z). Screen points are pixels from the top left of
/// the screen (y down) with z the distance in front of the camera, the same convention as pointer input.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> _enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Cameras draw in ascending depth; a camera that clears only depth draws over the ones before it.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = ~0;

    /// <summary>
    /// The part of the screen this camera draws into, as fractions of the screen: x and y of the top-left corner
    /// from the screen's top left, then width and height. (0, 0, 1, 1) is the whole screen.
    /// </summary>
    public Vector4 viewportRect = new(0f, 0f, 1f, 1f);

    /// <summary>Width over height; follows the viewport unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / Math.Max(1, pixelHeight);
        set => _aspect = value;
    }

    private float _aspect = -1f;

    public void ResetAspect() => _aspect = -1f;

    /// <summary>Viewport size in pixels.</summary>
    public int pixelWidth => Math.Max(1, (int)MathF.Round(Screen.width * Math.Clamp(viewportRect.Z, 0f, 1f)));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(Screen.height * Math.Clamp(viewportRect.W, 0f, 1f)));

    /// <summary>Top-left corner of the viewport in screen pixels.</summary>
    public Vector2 pixelOffset => new(MathF.Round(Screen.width * viewportRect.X), MathF.Round(Screen.height * viewportRect.Y));

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera main
    {
        get
        {
            foreach (var c in _enabled)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, in ascending depth (stable for equal depths).</summary>
    public static IReadOnlyList<Camera> allCameras => _enabled;

    public override void OnEnable()
    {
        int i = 0;
        while (i < _enabled.Count && _enabled[i].depth <= depth) i++;
        _enabled.Insert(i, this);
    }

    public override void OnDisable() => _enabled.Remove(this);

    /// <summary>Keeps the draw order right after a depth change at run time.</summary>
    public void ResortByDepth()
    {
        _enabled.Remove(this);
        OnEnable();
    }

    /// <summary>World to view space: camera at the origin looking along +Z, +X right, +Y up.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for a view looking along +Z (depth 0..1 maps near..far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            float n = nearClipPlane, fa = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    /// <summary>Pixel position (top-left origin) and distance in front of the camera; z &lt; 0 is behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        var o = pixelOffset;
        return new Vector3(o.X + (nx * 0.5f + 0.5f) * pixelWidth, o.Y + (0.5f - ny * 0.5f) * pixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var o = pixelOffset;
        return new Vector3((s.X - o.X) / pixelWidth, 1f - (s.Y - o.Y) / pixelHeight, s.Z);
    }

    /// <summary>A ray from the camera through a pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var o = pixelOffset;
        float nx = (pixel.X - o.X) / pixelWidth * 2f - 1f;
        float ny = 1f - (pixel.Y - o.Y) / pixelHeight * 2f;
        float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var dirView = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var t = transform;
        return new Ray(t.position, Vector3.Normalize(Vector3.Transform(dirView, t.rotation)));
    }

    internal static void ResetAll() => _enabled.Clear();
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
