/*
 * Gives lifecycle tests a probe whose callbacks each add "Id.Callback" to one static list, so the
 * order across several objects can be compared. Tests must clear the list themselves.
 */
using Platform;

/// <summary>A behaviour that writes each callback it receives into a shared log.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Read at the moment of each callback, so those that run before a test sets it are logged as
    /// "r".
    /// </summary>
    public string Id = "r";
    public Action OnStartAction;
    public Action OnUpdateAction;
    public bool Throw;

    public override void Awake() => Log.Add(Id + ".Awake");
    public override void OnEnable() => Log.Add(Id + ".OnEnable");
    public override void Start()
    {
        Log.Add(Id + ".Start");
        OnStartAction?.Invoke();
    }
    public override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");
    public override void Update()
    {
        Log.Add(Id + ".Update");
        // Thrown after the entry is logged, so a failing Update still shows in the log, but
        // OnUpdateAction is skipped.
        if (Throw) throw new InvalidOperationException("boom " + Id);
        OnUpdateAction?.Invoke();
    }
    public override void LateUpdate() => Log.Add(Id + ".LateUpdate");
    public override void OnDisable() => Log.Add(Id + ".OnDisable");
    public override void OnDestroy() => Log.Add(Id + ".OnDestroy");
}
