/// <summary>Keeps a world-space canvas (a health bar) square to the main camera, whichever way its character
/// turns, so it always reads flat on the screen.</summary>
public class FaceCamera : Behaviour
{
    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.rotation = cam.transform.rotation;
    }
}
