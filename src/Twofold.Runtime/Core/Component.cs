using System.Collections;

namespace Twofold.Runtime;

/// <summary>
/// Base of every scene behaviour. The scene calls, in this order over an object's life:
/// Awake (once, on the first activation), OnEnable, Start (before the first Update),
/// Update every frame, OnDisable, OnDestroy; plus the physics and app lifecycle callbacks.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool wantsStart;
    // Between OnEnable and OnDisable: keeps the two paired when an object is switched while switching.
    bool _live;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component not attached");
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || !_gameObject.ActiveInHierarchy) return;
            if (value) RunEnable(); else RunDisable();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject != null && _gameObject.ActiveInHierarchy && !destroyed;

    internal void Bind(GameObject _go) => _gameObject = _go;

    internal void RunAwake()
    {
        if (awoken) return;
        awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        if (destroyed || _live) return;
        _live = true;
        if (!started) Scene.QueueStart(this);
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!_live) return;
        _live = false;
        Scene.Routines.StopAll(this);
        OnDisable();
    }

    internal void RunDestroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (awoken) OnDestroy();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called every frame while enabled on an active object.</summary>
    public virtual void Update() { }

    /// <summary>The body of this object first touched another body.</summary>
    public virtual void OnCollisionEnter(Collision _collision) { }

    /// <summary>Another collider entered this object's trigger zone.</summary>
    public virtual void OnTriggerEnter(Collider _other) { }

    /// <summary>Another collider is still inside this object's trigger zone (every physics step).</summary>
    public virtual void OnTriggerStay(Collider _other) { }

    public virtual void OnApplicationFocus(bool _hasFocus) { }
    public virtual void OnApplicationPause(bool _paused) { }
    public virtual void OnApplicationQuit() { }

    internal void RunStart()
    {
        if (started || destroyed) return;
        started = true;
        Start();
    }

    // Routines -----------------------------------------------------------

    public Routine StartCoroutine(IEnumerator _routine) => Scene.Routines.Start(this, _routine);

    public void StopCoroutine(Routine? _routine)
    {
        if (_routine != null) Scene.Routines.Stop(_routine);
    }

    // Shortcuts --------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys a whole scene object (the singleton rule uses it).</summary>
    public void Destroy(GameObject _go) => Scene.Destroy(_go);
}
