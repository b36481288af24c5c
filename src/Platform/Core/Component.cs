using System.Collections;

namespace Platform;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject;
    internal bool _awoken;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject?.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }

    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => _gameObject.TryGetComponent(out c);
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();

    /// <summary>Engine-side hook for components that track activation (colliders, renderers).</summary>
    internal virtual void OnEngineEnable() { }

    internal virtual void OnEngineDisable() { }

    internal virtual void OnEngineDestroy() { }
}

/// <summary>
/// A component the engine calls at fixed moments. Override only the callbacks you need: the engine looks up once
/// per type which ones are overridden and never calls the others, so an idle behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _started;
    internal bool _startQueued;
    internal bool _isEnabledInEngine;
    internal readonly int[] _slots = { -1, -1, -1 };
    internal CallbackMask _mask;

    protected Behaviour() => _mask = CallbackTable.For(GetType());

    /// <summary>Enabled behaviours on active objects receive callbacks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || !_gameObject.activeInHierarchy || !_awoken) return;
            if (value) Engine.EnableBehaviour(this);
            else Engine.DisableBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy;

    /// <summary>When the behaviour is created (or on first activation of its object if created inactive).</summary>
    public virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    public virtual void OnEnable() { }

    /// <summary>Once, before the behaviour's first fixed step or Update.</summary>
    public virtual void Start() { }

    /// <summary>Every frame, after the fixed steps and pointer events.</summary>
    public virtual void Update() { }

    /// <summary>Every frame, after every Update, routine and animation.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Every physics step (0.02 s of scaled time), before the physics world steps.</summary>
    public virtual void FixedUpdate() { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Each time the behaviour stops being enabled and active.</summary>
    public virtual void OnDisable() { }

    /// <summary>When the behaviour or its object is destroyed (only if it was ever created, i.e. awoken).</summary>
    public virtual void OnDestroy() { }

    /// <summary>When the host shuts the game down.</summary>
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine on this behaviour. Its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>
    /// Starts a reusable routine on this behaviour (from its first step, which runs inside this call) without
    /// allocating; it gives no handle, and StopAllCoroutines, deactivation and destruction end it as any routine.
    /// Throws if it is running already.
    /// </summary>
    public void StartRoutine(ReusableRoutine routine) => Routines.Start(this, routine);

    public void StopCoroutine(Coroutine routine) => Routines.Stop(routine);

    public void StopAllCoroutines() => Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="delay"/> scaled seconds,
    /// also while the object is inactive. Use nameof.</summary>
    public void Invoke(string methodName, float delay) => Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => Invokes.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Invokes.IsInvoking(this, methodName);
}

/// <summary>The conventional name of a game behaviour's base class.</summary>
public abstract class MonoBehaviour : Behaviour { }
