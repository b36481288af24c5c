/// <summary>
/// Frames the robot's face for the merge screen: the close-up camera keeps the head (crown to chin) in the band
/// between the top bar and the board's title, whatever shape the window has or takes while the screen is open.
/// The band is fixed in interface units, so the distance and height of the camera follow the interface's scale.
/// </summary>
public class FaceFraming : Behaviour
{
    public VirtualCamera rig;

    /// <summary>The interface canvas the bands are measured on.</summary>
    public Canvas canvas;

    /// <summary>Interface units from the top of the screen that the top bar's plates take.</summary>
    public float bandTop = 130f;

    /// <summary>Interface units from the bottom of the screen to the top of the board's title.</summary>
    public float bandBottom = 863f;

    /// <summary>Interface units kept clear above the crown and below the chin.</summary>
    public float margin = 14f;

    /// <summary>The robot's skull, as a box: its lowest and highest points above the feet and its half depth (metres;
    /// the antenna may reach into the bar).</summary>
    public float chin = 1.25f;
    public float crown = 1.81f;
    public float halfDepth = 0.31f;

    /// <summary>The nearest the camera comes (metres): on a tall screen the head is centred in its band at this size.</summary>
    public float nearest = 2.7f;

    public override void LateUpdate()
    {
        if (rig == null || canvas == null) return;
        float h = Screen.height;
        float sf = canvas.scaleFactor;
        if (h <= 0f || sf <= 0f) return;
        float top = (bandTop + margin) * sf / h;
        float bottom = 1f - (bandBottom + margin) * sf / h;
        if (bottom - top < 0.02f) return;
        float tan2 = 2f * MathF.Tan(rig.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Looking level from height c, a point at height y and depth D shows at 0.5 - (y - c) / (D tan2) of the
        // screen from the top. From below, the crown's highest point is the skull's near edge and the chin's lowest
        // its far edge (the underside shows).
        float a = (0.5f - top) * tan2, b = (0.5f - bottom) * tan2;
        float distance = (crown - chin + halfDepth * (a + b)) / MathF.Max(1e-4f, a - b);
        float eye;
        if (distance >= nearest) eye = crown - a * (distance - halfDepth);
        else
        {
            // Room to spare: the nearest view, the head in the middle of its band.
            distance = nearest;
            float kf = 1f / (tan2 * (distance - halfDepth)), kb = 1f / (tan2 * (distance + halfDepth));
            eye = (top + bottom - 1f + crown * kf + chin * kb) / (kf + kb);
        }
        if (rig.distance != distance) rig.distance = distance;
        var offset = new Vector3(0f, eye, 0f);
        if (rig.offset != offset) rig.offset = offset;
    }
}
