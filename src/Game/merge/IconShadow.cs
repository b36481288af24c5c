/// <summary>A dark copy of an icon under it, offset a little, so a white pictogram stands off a bright slot.</summary>
public class IconShadow : Behaviour
{
    public Image source;
    private Image own;

    public override void Start() => own = GetComponent<Image>();

    public override void LateUpdate()
    {
        if (source != null && !ReferenceEquals(own.sprite, source.sprite)) own.sprite = source.sprite;
    }
}
