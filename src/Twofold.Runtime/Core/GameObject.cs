/*
 * Holds the components of one scene object and drives their Awake, enable, disable and destroy
 * callbacks from the object's active state. SetActive and a change of parent both end in
 * UpdateHierarchyActive, which recomputes the cached hierarchy flag, calls the components and then
 * recurses into the children. AddComponent goes through Attach, which applies the same state to a
 * late arrival. Scene.Destroy enters through MarkDestroyed, which disables first, then destroys
 * components and descendants.
 */
namespace Twofold.Runtime;

/// <summary>A scene object: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of the object's own flag and every ancestor's; only UpdateHierarchyActive
    /// changes it after construction, so callbacks fire exactly when it flips.
    /// </summary>
    bool _activeInHierarchy;
    bool _destroyed;

    internal GameObject(Scene _scene, string _name)
    {
        Scene = _scene;
        Name = _name;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The template this object was made from, when it came from a pool.</summary>
    public ObjectTemplate? Template { get; internal set; }

    public bool CompareTag(string _tag) => Tag == _tag;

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

    /// <summary>
    /// Bind comes first because Awake and OnEnable reach the scene through the object. On an
    /// inactive object both wait until its first activation.
    /// </summary>
    void Attach(Component _c)
    {
        _c.Bind(this);
        _components.Add(_c);
        Scene.Register(_c);
        if (_activeInHierarchy)
        {
            _c.RunAwake();
            if (_c.Enabled) _c.RunEnable();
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
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(_includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list. Stopping at an inactive object loses nothing, since its
    /// descendants are inactive too.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> _into, bool _includeInactive = false) where T : class
    {
        if (!_includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) _into.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(_into, _includeInactive);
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
        var parent = Transform.Parent;
        // With the parent inactive and this object's own flag true, the result is false; switching
        // the parent on later recurses here and gives true. A child whose own flag is false stays
        // unchanged, and its subtree is not visited.
        var shouldBe = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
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
                if (c.Enabled) c.RunEnable();
            }
            for (var i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).GameObject.UpdateHierarchyActive();
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                // An OnDisable may switch the object on again; the nested call has then enabled
                // the components, and going on would disable them once more.
                if (_activeInHierarchy) return;
                var c = _components[i];
                if (c.Enabled) c.RunDisable();
            }
            for (var i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).GameObject.UpdateHierarchyActive();
        }
    }

    internal void MarkDestroyed()
    {
        if (_destroyed) return;
        // Deactivation precedes the destroyed mark, so OnDisable runs across the subtree before
        // any OnDestroy.
        if (_activeInHierarchy)
        {
            _activeSelf = false;
            UpdateHierarchyActive();
        }
        _destroyed = true;
        foreach (var c in _components) c.RunDestroy();
        // Detaching the last child shrinks the count, which is what ends the loop.
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(Transform.ChildCount - 1);
            child.GameObject.MarkDestroyed();
            child.SetParent(null, false);
        }
    }

    public override string ToString() => Name;
}
