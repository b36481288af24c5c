/// <summary>When its object is shown, hides the hints it takes over from (a second hand replaces the first).</summary>
public class HideOnShow : Behaviour
{
    public List<GameObject> others = new();

    public override void OnEnable()
    {
        foreach (var o in others)
            if (o != null) o.SetActive(false);
    }
}
