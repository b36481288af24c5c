using System.Collections;

/// <summary>
/// Reveals groups of a panel's elements one after another, an eighth of a second apart in real time, whenever the
/// panel is shown. A break-point group stops the reveal until <see cref="RemoveLastBreakPoint"/>; the lists that
/// wait sit on one stack, so one call continues the list that stopped last.
/// </summary>
public class AnimationPopupList : Behaviour
{
    public const float StepTime = 0.125f;
    public const string NullWarning = "SA: AnimationPopupList - Null GameObject";

    public sealed class ChildList
    {
        public List<GameObject> child = new();
        public bool isBreakPoint;
        public bool activated;
    }

    public sealed class Parent
    {
        public List<ChildList> childList = new();
    }

    /// <summary>True: replays from the first group on every showing. False: a step-by-step reveal that goes on
    /// where it stopped.</summary>
    public bool onlyAnimationList = true;
    public Parent parentList = new();
    public static List<AnimationPopupList> breakPoints = new();
    private int currentIndex;

    public override void OnEnable()
    {
        if (onlyAnimationList) PlainStep();
        else BreakPointStep();
    }

    public override void OnDisable()
    {
        var groups = parentList.childList;
        foreach (var g in groups)
        {
            if (g?.child == null || (!onlyAnimationList && g.activated)) continue;
            foreach (var c in g.child)
                if (c != null) c.SetActive(false);
        }
        if (onlyAnimationList) currentIndex = 0;
    }

    private void PlainStep()
    {
        var groups = parentList.childList;
        if (currentIndex >= groups.Count) return;
        var g = groups[currentIndex];
        if (g?.child != null) Reveal(g);
        currentIndex += 1;
        StartCoroutine(SA.Timer(StepTime, BreakPointStep));
    }

    private void BreakPointStep()
    {
        var groups = parentList.childList;
        if (currentIndex >= groups.Count) return;
        var g = groups[currentIndex];
        if (g?.child != null)
        {
            bool stop = g.isBreakPoint;
            g.activated = true;
            Reveal(g);
            if (stop)
            {
                AddBreakPoint();
                Debug.Log("ret", this);
                return;
            }
        }
        currentIndex += 1;
        StartCoroutine(SA.Timer(StepTime, BreakPointStep));
    }

    private void Reveal(ChildList g)
    {
        foreach (var c in g.child)
        {
            if (c == null) Debug.LogWarning(NullWarning, this);
            else c.SetActive(true);
        }
    }

    public void AddBreakPoint() => breakPoints.Add(this);

    public void RemoveBreakPoint()
    {
        if (gameObject.activeInHierarchy) BreakPointStep();
    }

    /// <summary>Lets the list that stopped last go on past its break point.</summary>
    public static void RemoveLastBreakPoint()
    {
        if (breakPoints.Count == 0) return;
        var last = breakPoints[^1];
        last.currentIndex += 1;
        last.RemoveBreakPoint();
        // Stopping again at once pushed it anew: taking the last entry keeps it on the stack exactly once.
        breakPoints.RemoveAt(breakPoints.Count - 1);
    }

    internal static void ClearStatics() => breakPoints.Clear();
}
