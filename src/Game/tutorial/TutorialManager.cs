using System.Collections;

/// <summary>
/// Leads a first-time player through four steps (move, expand a sphere, leave a sphere, merge weapons). Each step is
/// remembered in its own flag of the save record, so each is shown once across all levels. The hint objects are
/// scene content; this class only shows and hides them.
/// </summary>
public class TutorialManager : Behaviour
{
    public const float OxygenHintSeconds = 2f;

    public static TutorialManager instance;

    public GameObject blocker;
    public GameObject dragTutorial;
    public GameObject expandTutorial;
    public GameObject expandCube;
    public GameObject expandHand;
    public GameObject oxygenTutorial1;
    public GameObject oxygenTutorial2;
    public GameObject weaponStand;
    public GameObject mergeTutorial;
    public GameObject mergeTutorialHand;
    public GameObject mergeTutorialExit;
    public GameObject mergeTutorialHand2;
    public float dragTutorialTime = 2f;
    private int call;

    public override void Awake()
    {
        instance = this;
        SA.onStart += CheckTutorial;
    }

    public override void Start()
    {
        OxygenHandler.OnExitSphere += EndOxygenTutorial;
        DamageHandler.enemyDied += StartMergeTutorial;
        MergeHandler.OnUpgrade += ExitMergeTutorial;
    }

    public override void OnDestroy()
    {
        SA.onStart -= CheckTutorial;
        OxygenHandler.OnExitSphere -= EndOxygenTutorial;
        DamageHandler.enemyDied -= StartMergeTutorial;
        MergeHandler.OnUpgrade -= ExitMergeTutorial;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static SaveData Data => SA.SaveData;

    /// <summary>At level start, and after the move and expand steps end: starts the first pending step.</summary>
    public void CheckTutorial()
    {
        if (Data.dragTutorial == 0) StartDragTutorial();
        else if (Data.expandTutorial == 0) StartExpandTutorial();
        else if (Data.oxygenTutorial == 0) StartOxygenTutorial();
        else if (Data.mergeTutorial != 0) Show(blocker, false);
        else StartMergeTutorial();
    }

    private void StartDragTutorial()
    {
        Show(blocker, true);
        Show(dragTutorial, true);
        Invoke(nameof(EndDragTutorial), dragTutorialTime);
    }

    public void EndDragTutorial()
    {
        Show(dragTutorial, false);
        Data.dragTutorial = 1;
        SA.Save();
        CheckTutorial();
    }

    private void StartExpandTutorial()
    {
        Show(blocker, true);
        Show(expandTutorial, true);
        Show(expandHand, true);
        Show(expandCube, true);
    }

    /// <summary>Called by every sphere purchase; ends the expand step if it is pending.</summary>
    public void EndExpandTutorial()
    {
        if (Data.expandTutorial == 1) return;
        Show(expandTutorial, false);
        Show(expandHand, false);
        Show(blocker, false);
        Data.expandTutorial = 1;
        SA.Save();
        CheckTutorial();
    }

    private void StartOxygenTutorial() => Show(oxygenTutorial1, true);

    /// <summary>On every sphere exit, also before the oxygen step has begun.</summary>
    public void EndOxygenTutorial()
    {
        if (Data.oxygenTutorial != 1) StartCoroutine(EndOxygen());
    }

    private IEnumerator EndOxygen()
    {
        Show(oxygenTutorial2, true);
        Show(oxygenTutorial1, false);
        yield return new WaitForSeconds(OxygenHintSeconds);
        Show(oxygenTutorial2, false);
        Data.oxygenTutorial = 1;
        SA.Save();
        OxygenHandler.OnExitSphere -= EndOxygenTutorial;
    }

    /// <summary>On every creature death and from <see cref="CheckTutorial"/>: reveals the weapon stand.</summary>
    public void StartMergeTutorial()
    {
        if (Data.mergeTutorial == 1) return;
        Show(weaponStand, true);
        Show(mergeTutorial, true);
        if (weaponStand != null) weaponStand.GetComponent<WeaponStand>()?.StartTutorial();
    }

    /// <summary>The weapon stand's pad opened the merge screen.</summary>
    public void MergeTutorial2()
    {
        if (Data.mergeTutorial == 1) return;
        Show(mergeTutorialHand, true);
        Show(mergeTutorialExit, false);
    }

    /// <summary>Bound to a control of the merge screen.</summary>
    public void MergeTutorial3()
    {
        if (Data.mergeTutorial == 1) return;
        Show(mergeTutorialHand2, true);
    }

    /// <summary>On every upgrade in the merge grid; the second one of this scene ends the step.</summary>
    public void ExitMergeTutorial()
    {
        call += 1;
        if (call < 2) return;
        if (Data.mergeTutorial == 1) return;
        Data.mergeTutorial = 1;
        SA.Save();
        Show(mergeTutorialHand2, false);
        Show(mergeTutorialExit, true);
    }

    private static void Show(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    internal static void ClearStatics() => instance = null;
}
