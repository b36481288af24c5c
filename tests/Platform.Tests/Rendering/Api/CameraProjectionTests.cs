/*
 * Checks the camera's mapping between screen pixels and world space, in both directions, and the
 * frustum built from its matrices. The constructor fixes a 540 by 960 screen, on which the
 * expected pixels and the aspect depend, and MakeCamera places a camera with a chosen pose. No
 * frame is stepped, so the projections must be right as soon as the camera's properties are set.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering.Api;

[Collection("Engine")]
public sealed class CameraProjectionTests
{
    public CameraProjectionTests()
    {
        Engine.Reset();
        Screen.width = 540;
        Screen.height = 960;
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.transform.position = position;
        cam.transform.rotation = QuaternionEx.Euler(euler);
        return cam;
    }

    /// <summary>
    /// The rows cover the first and last pixel, a view straight down at pitch 90, upward and
    /// sideways turns, and short and long distances.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Pixels => new()
    {
        // pixel x, y, camera pitch, yaw, distance along the ray
        { 270f, 480f, 50f, 0f, 12f },
        { 0f, 0f, 50f, 0f, 30f },
        { 539f, 959f, 10f, 135f, 5f },
        { 100f, 800f, 90f, 0f, 40f },
        { 400f, 50f, -20f, -70f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void ScreenPointToRay_RoundTripsThroughWorldToScreenPoint_WhenPointLiesOnTheRay(float px, float py, float pitch, float yaw, float distance)
    {
        var cam = MakeCamera(new Vector3(3f, 15f, -8f), new Vector3(pitch, yaw, 0f));
        // Goes out from pixel to ray to world point, then back to a pixel, so a sign or axis error
        // in just one direction shows up as a mismatch.
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        var world = ray.GetPoint(distance);

        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
        // z is the depth along the view axis, which is the distance times the cosine to the axis.
        Assert.Equal(distance * Vector3.Dot(ray.direction, cam.transform.forward), back.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_PutsPlusXOnTheRight_WhenLookingAlongPlusZ()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        // The 60 degree view is 5.77 m high from centre to edge at 10 m, so 2 m is about 166
        // pixels: X lands near 436 and Y near 314.
        var right = cam.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        var up = cam.WorldToScreenPoint(new Vector3(0f, 2f, 10f));

        Assert.True(right.X > Screen.width / 2f, "a point at +X must land right of the centre");
        Assert.True(up.Y < Screen.height / 2f, "a point at +Y must land above the centre (y grows downward)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f, "a point behind has negative depth");
    }

    [Fact]
    public void WorldToScreenPoint_MapsIntoTheViewportRect_WhenTheCameraDrawsIntoACorner()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.viewportRect = new Vector4(0.5f, 0.25f, 0.5f, 0.5f);

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var ray = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y));

        // The rect holds x, y, width and height as fractions, so its centre is 0.5 + 0.5 / 2 =
        // 0.75 across and 0.25 + 0.5 / 2 = 0.5 down.
        Assert.Equal(540f * 0.75f, centre.X, 2);
        Assert.Equal(960f * 0.5f, centre.Y, 2);
        Assert.Equal(1f, Vector3.Dot(ray.direction, Vector3.UnitZ), 4);
        Assert.Equal(270f / 480f, cam.aspect, 4);
    }

    /// <summary>
    /// The box at z = 2000 is straight ahead, so only the far limit can reject it. The one at x = 9
    /// is 6 wide and starts at x = 6, inside the half-width of about 6.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, true)]
    [InlineData(0f, 0f, -20f, false)]
    [InlineData(200f, 0f, 20f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(9f, 0f, 20f, true)]
    public void Frustum_KeepsOnlyBoxesThatReachIntoTheView(float x, float y, float z, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // System.Numerics multiplies row vectors from the left, so the world-to-camera matrix
        // comes first; swapping the factors would give a different frustum.
        var frustum = Frustum.FromViewProjection(cam.worldToCameraMatrix * cam.projectionMatrix);

        // 2 m boxes: the one at x = 9 pokes in at the edge (the half-width at 20 m is about 6.5 m).
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(6f, 2f, 2f))));
    }
}
