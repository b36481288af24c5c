/// <summary>Hovers a world hint over its place: a slow bob and turn, so it catches the eye.</summary>
public class HintHover : Behaviour
{
    public float height = 0.25f;
    public float period = 1.6f;
    public float degreesPerSecond = 60f;

    private Vector3 _rest;
    private float _time;

    public override void Awake() => _rest = transform.localPosition;

    public override void Update()
    {
        _time += Time.deltaTime;
        float bob = MathF.Sin(_time / period * MathF.PI * 2f) * height;
        transform.localPosition = _rest + new Vector3(0f, bob, 0f);
        transform.localRotation = QuaternionEx.Euler(0f, _time * degreesPerSecond % 360f, 0f);
    }
}
