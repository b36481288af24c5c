/// <summary>
/// The first-run tutorial. Only its singleton and the hooks the world calls exist so far; the tutorial sequence
/// fills this class in.
/// </summary>
public class TutorialManager : Behaviour
{
    public static TutorialManager instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A sphere was bought: ends the expand step if it is pending.</summary>
    public virtual void EndExpandTutorial()
    {
    }

    /// <summary>The weapon stand opened: the merge step goes on.</summary>
    public virtual void MergeTutorial2()
    {
    }

    internal static void ClearStatics() => instance = null;
}
