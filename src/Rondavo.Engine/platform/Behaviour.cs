namespace Rondavo.Platform;

/// <summary>
/// Logic attached to a scene object. The scene calls <see cref="Start"/> before the first frame in
/// which the object is active, then <see cref="Update"/> every frame and <see cref="FixedUpdate"/> every
/// fixed step while it stays active. Only the overrides a type actually has are scheduled.
/// </summary>
public abstract class Behaviour
{
    private bool _started;

    public SceneObject GameObject { get; internal set; } = null!;

    public Scene Scene => GameObject.Scene;

    public bool IsActive => GameObject is { IsDestroyed: false, ActiveInHierarchy: true };

    internal bool Started => _started;

    internal void RaiseAwake() => Awake();

    internal void RaiseEnable()
    {
        OnEnable();
        Scene.QueueStart(this);
    }

    internal void RaiseDisable() => OnDisable();

    internal void RaiseDestroy() => OnDestroy();

    internal void RunStart()
    {
        if (_started || !IsActive)
        {
            return;
        }
        _started = true;
        Start();
    }

    /// <summary>Runs once, when the behaviour is attached.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs whenever the object becomes active (and once on attach if it already is).</summary>
    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs once, at the first frame in which the object is active.</summary>
    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The app is closing.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>The object's trigger body entered a trigger area.</summary>
    protected internal virtual void OnTriggerEnter(SceneObject area)
    {
    }

    public SequenceHandle StartSequence(System.Collections.IEnumerator routine) => GameObject.StartSequence(routine);
}
