/// <summary>Turns a coin's face about the vertical so it catches the light as it lies and flies.</summary>
public class CoinSpin : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 300f;

    private float _angle;

    public override void OnEnable() => _angle = Random.Range(0f, 360f);

    public override void Update()
    {
        _angle += speed * Time.deltaTime;
        if (_angle > 360f) _angle -= 360f;
        transform.localRotation = QuaternionEx.Euler(0f, _angle, 0f);
    }
}
