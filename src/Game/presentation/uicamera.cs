/// <summary>Makes the interface camera see with the reference camera's angle and draw over it.</summary>
#pragma warning disable CS8981 // the lower-case name is the one the scenes use
public class uicamera : Behaviour
{
    public Camera cam;
    public Camera refCamera;

    public override void Start() => Match();

    public void OnValidate() => Match();

    private void Match()
    {
        if (cam == null || refCamera == null) return;
        cam.fieldOfView = refCamera.fieldOfView;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.depth = 3f;
        if (cam.isActiveAndEnabled) cam.ResortByDepth();
    }
}
#pragma warning restore CS8981
