namespace Twofold.Runtime;

/// <summary>A scene object: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    bool _destroyed;

    internal GameObject(Scene _scene, string _name)
    {
        scene = _scene;
        name = _name;
        transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public Scene scene { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isDestroyed => _destroyed;
    public IReadOnlyList<Component> components => _components;

    /// <summary>The template this object was made from, when it came from a pool.</summary>
    public ObjectTemplate? template { get; internal set; }

    public bool CompareTag(string _tag) => tag == _tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T _component) where T : Component
    {
        Attach(_component);
        return _component;
    }

    void Attach(Component _c)
    {
        _c.Bind(this);
        _components.Add(_c);
        scene.Register(_c);
        if (_activeInHierarchy)
        {
            _c.RunAwake();
            if (_c.enabled) _c.RunEnable();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool _includeInactive = false) where T : class
    {
        if (_includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            var c = child.gameObject.GetComponentInChildren<T>(_includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> _into, bool _includeInactive = false) where T : class
    {
        if (!_includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) _into.Add(t);
        foreach (var child in transform.children)
            child.gameObject.GetComponentsInChildren(_into, _includeInactive);
    }

    public void SetActive(bool _value)
    {
        if (_destroyed || _activeSelf == _value) return;
        _activeSelf = _value;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged() => UpdateHierarchyActive();

    void UpdateHierarchyActive()
    {
        var parent = transform.parent;
        var shouldBe = _activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        if (shouldBe == _activeInHierarchy) return;
        _activeInHierarchy = shouldBe;
        if (shouldBe)
        {
            // Awake and enable on the way down, like an editor-built scene.
            for (var i = 0; i < _components.Count; i++)
            {
                // A component may switch the object off again from OnEnable.
                if (!_activeInHierarchy) return;
                var c = _components[i];
                c.RunAwake();
                if (c.enabled) c.RunEnable();
            }
            for (var i = 0; i < transform.childCount; i++)
                transform.GetChild(i).gameObject.UpdateHierarchyActive();
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                if (_activeInHierarchy) return;
                var c = _components[i];
                if (c.enabled) c.RunDisable();
            }
            for (var i = 0; i < transform.childCount; i++)
                transform.GetChild(i).gameObject.UpdateHierarchyActive();
        }
    }

    internal void MarkDestroyed()
    {
        if (_destroyed) return;
        if (_activeInHierarchy)
        {
            _activeSelf = false;
            UpdateHierarchyActive();
        }
        _destroyed = true;
        foreach (var c in _components) c.RunDestroy();
        while (transform.childCount > 0)
        {
            var child = transform.GetChild(transform.childCount - 1);
            child.gameObject.MarkDestroyed();
            child.SetParent(null, false);
        }
    }

    public override string ToString() => name;
}
