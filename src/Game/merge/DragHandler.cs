/// <summary>
/// Lets the player pick up a slot's weapon, drag it over the screen and let it go: the element follows the pointer
/// drawn above the other slots, its trigger shrinks to a small square so it names one target, the slot applies its
/// drop rules at the end, and the element always springs back to its place. The weapon slot and empty slots cannot
/// be picked up.
/// </summary>
public class DragHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly Vector2 RestSize = new(100f, 100f);
    public static readonly Vector2 DragSize = new(20f, 20f);
    public const float PressedAlpha = 0.6f;

    private RectTransform dragRectTransform;
    private CanvasGroup canvasGroup;
    private Vector3 startPosition;
    private MergeHandler mergeHandler;
    private bool isWeapon;
    private BoxCollider2D boxCollider;

    /// <summary>True from the start of a drag to its end.</summary>
    public bool dragging { get; private set; }

    public override void Start()
    {
        dragRectTransform = (RectTransform)transform;
        canvasGroup = GetComponent<CanvasGroup>();
        mergeHandler = GetComponent<MergeHandler>();
        boxCollider = GetComponent<BoxCollider2D>();
        isWeapon = mergeHandler.isWeaponSlot;
        var p = dragRectTransform.anchoredPosition;
        startPosition = new Vector3(p.X, p.Y, 0f);
    }

    private bool Guarded => isWeapon || mergeHandler.weaponIndex == -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Guarded) return;
        canvasGroup.alpha = PressedAlpha;
        transform.SetAsLastSibling();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Guarded) return;
        dragging = true;
        canvasGroup.blocksRaycasts = false;
        boxCollider.size = DragSize;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Guarded) return;
        var canvas = dragRectTransform.FindCanvas();
        float scale = canvas != null ? canvas.rootCanvas.scaleFactor : 1f;
        dragRectTransform.anchoredPosition += eventData.delta / scale;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Guarded) return;
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = true;
        ReturnToStart();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Guarded) return;
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = true;
        if (mergeHandler.HasObject()) mergeHandler.CheckObjects();
        ReturnToStart();
        boxCollider.size = RestSize;
        dragging = false;
    }

    // A screen closed in the middle of a drag gets no end event; the slot must not stay faded and small.
    public override void OnDisable()
    {
        if (!dragging) return;
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = true;
        ReturnToStart();
        boxCollider.size = RestSize;
        dragging = false;
    }

    public void ReturnToStart() => dragRectTransform.anchoredPosition = new Vector2(startPosition.X, startPosition.Y);
}
