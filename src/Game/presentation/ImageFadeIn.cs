/// <summary>Fades a UI image in from transparent black to its authored colour each time it is shown, in real time.</summary>
public class ImageFadeIn : Behaviour
{
    private Color _startColor = new(0f, 0f, 0f, 0f);
    private Color _imageColor;
    private Image _image;
    private bool _animate;
    private float _time;

    public override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image != null) _imageColor = _image.color;
        _startColor = new Color(0f, 0f, 0f, 0f);
    }

    public override void OnEnable()
    {
        if (_image != null) _image.color = _startColor;
        _animate = true;
    }

    public override void OnDisable()
    {
        if (_image != null) _image.color = _startColor;
        _time = 0f;
    }

    public override void LateUpdate()
    {
        if (!_animate || _image == null) return;
        _time += Time.unscaledDeltaTime;
        float fadeTime = SA.Settings?.otherSettings.imageFadeInTime ?? 0.25f;
        // A fade time of zero shows the image at once rather than dividing by it.
        float f = fadeTime > 0f ? Mathf.Clamp01(_time / fadeTime) : 1f;
        _image.color = _startColor + (_imageColor - _startColor) * f;
        if (_time > fadeTime) _animate = false;
    }
}
