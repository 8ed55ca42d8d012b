using System.Numerics;

namespace Twofold.Runtime;

/// <summary>Object pools by name. An object is taken at a position and rotation and handed back when deactivated.</summary>
public sealed class PoolManager
{
    sealed class Pool
    {
        public readonly Dictionary<ObjectTemplate, Stack<GameObject>> idle = new();
        public int created;
    }

    readonly Dictionary<string, Pool> _pools = new();
    // Room for the idle objects of a template, so handing back the cubes of a cleared heap grows nothing.
    const int _idleRoom = 64;
    readonly Scene _scene;

    internal PoolManager(Scene _scene) { this._scene = _scene; }

    Pool Get(string _name)
    {
        if (!_pools.TryGetValue(_name, out var p)) _pools[_name] = p = new Pool();
        return p;
    }

    /// <summary>Takes an idle object of the template (or makes one) at the given placement, active.</summary>
    public GameObject Spawn(string _poolName, ObjectTemplate _template, Vector3 _position, Quaternion _rotation)
    {
        var pool = Get(_poolName);
        var stack = Idle(pool, _template);
        GameObject go;
        // Skip objects that were reactivated by hand while idle.
        do { go = stack.Count > 0 ? stack.Pop() : null!; } while (go != null && (go.ActiveSelf || go.IsDestroyed));
        if (go == null)
        {
            go = _template.Instantiate(_scene);
            pool.created++;
            go.SetActive(false);
        }
        go.Transform.Position = _position;
        go.Transform.Rotation = _rotation;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Makes idle objects of the template until the pool holds this many of it, so a burst of spawns in
    /// play takes them rather than building new ones mid-game.
    /// </summary>
    public void Prewarm(string _poolName, ObjectTemplate _template, int _count)
    {
        var pool = Get(_poolName);
        var stack = Idle(pool, _template);
        stack.EnsureCapacity(_count);
        while (stack.Count < _count)
        {
            var go = _template.Instantiate(_scene);
            pool.created++;
            go.SetActive(false);
            stack.Push(go);
        }
    }

    /// <summary>Hands an object back; it is deactivated if it is not already.</summary>
    public void Despawn(string _poolName, GameObject _go)
    {
        if (_go.Template == null) { _go.SetActive(false); return; }
        var stack = Idle(Get(_poolName), _go.Template);
        if (_go.ActiveSelf) _go.SetActive(false);
        if (!stack.Contains(_go)) stack.Push(_go);
    }

    static Stack<GameObject> Idle(Pool _pool, ObjectTemplate _template)
    {
        if (!_pool.idle.TryGetValue(_template, out var stack)) _pool.idle[_template] = stack = new Stack<GameObject>(_idleRoom);
        return stack;
    }

    public int CreatedCount(string _poolName) => _pools.TryGetValue(_poolName, out var p) ? p.created : 0;

    public int IdleCount(string _poolName)
    {
        if (!_pools.TryGetValue(_poolName, out var p)) return 0;
        var n = 0;
        foreach (var s in p.idle.Values) n += s.Count;
        return n;
    }
}
