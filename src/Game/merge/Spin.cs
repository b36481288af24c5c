/// <summary>Turns an interface element slowly about the view axis (the rays behind a new weapon).</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = 20f;
    private float angle;

    public override void Update()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
    }
}
