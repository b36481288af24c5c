/// <summary>
/// Turns its object (a world-space health bar or label) to face away from the camera, upright with the camera's
/// up axis, so the interface on it reads from the front.
/// </summary>
public class LookAtCamera : Behaviour
{
    private Camera mainCamera;

    public override void Start() => mainCamera = Camera.main;

    public override void LateUpdate()
    {
        if (mainCamera == null) return;
        var cam = mainCamera.transform;
        var forward = transform.position - cam.position;
        if (forward.LengthSquared() < 1e-10f) return;
        transform.rotation = QuaternionEx.LookRotation(forward, cam.up);
    }
}
