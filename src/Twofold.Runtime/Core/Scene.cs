using System.Numerics;

namespace Twofold.Runtime;

/// <summary>Where the scene gets its store and log; the host decides.</summary>
public sealed class SceneServices
{
    public ulong seed = 1;
    /// <summary>Folder of the store and the logs; null keeps everything in memory.</summary>
    public string? dataDir;
    public bool logToConsole;
    public Log? log;
    public KeyValueStore? store;
    /// <summary>Name of the log file under <c>logs/</c>; null takes <see cref="Log.defaultFileName"/>.</summary>
    public string? logFileName;
    /// <summary>What the store tells the player; null keeps the engine's plain wording.</summary>
    public StoreMessages? storeMessages;
    /// <summary>Size of the screen canvas in reference units; null takes <see cref="Scene.defaultCanvasSize"/>.</summary>
    public Vector2? canvasSize;
    /// <summary>What a component callback that throws does; null leaves it to the caller (<see cref="FaultHandling.Rethrow"/>).</summary>
    public FaultHandling? faultHandling;
}

/// <summary>
/// One scene: its objects and components, the frame loop, and the engine services the game relies on.
/// </summary>
public sealed partial class Scene : IDisposable
{
    readonly List<GameObject> _objects = new();
    readonly List<Component> _components = new();
    /// <summary>The components whose type has a frame update, in creation order: most (labels, bodies) have none.</summary>
    readonly List<Component> _updaters = new();
    readonly Dictionary<Type, bool> _hasUpdate = new();
    readonly List<Component> _startQueue = new();
    bool _compactPending;

    public Scene(SceneServices? _services = null)
    {
        _services ??= new SceneServices();
        Time = new Clock();
        Log = _services.log ?? new Log(_services.dataDir == null ? null : Path.Combine(_services.dataDir, "logs"), _services.logToConsole, _services.logFileName ?? Log.defaultFileName);
        if (_services.log == null && _services.dataDir != null)
        {
            // What the log file keeps says where in the data folder, not where the folder is on this machine.
            Log.Redact(Path.TrimEndingDirectorySeparator(Path.GetFullPath(_services.dataDir)), "<data folder>");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (home.Length > 1) Log.Redact(Path.TrimEndingDirectorySeparator(home), "~");
        }
        Faults = new ComponentFaults(Log, _services.faultHandling ?? FaultHandling.Rethrow);
        Routines = new RoutineRunner(Time, Faults);
        Tweens = new TweenRunner { faults = Faults };
        GameThread = new GameThreadQueue(Faults);
        Pools = new PoolManager(this);
        Random = new GameRandom(_services.seed);
        Store = _services.store ?? new KeyValueStore(_services.dataDir, Log, _services.storeMessages);
        Input = new PointerInput();
        CanvasSize = _services.canvasSize ?? defaultCanvasSize;
        Keys = new KeyboardInput();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem();
        DataDir = _services.dataDir;
    }

    public Clock Time { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PoolManager Pools { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    /// <summary>What happens when a component's callback throws, and who hears of it.</summary>
    public ComponentFaults Faults { get; }
    public KeyValueStore Store { get; }
    public PointerInput Input { get; }
    public KeyboardInput Keys { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public string? DataDir { get; }
    /// <summary>Where other threads hand their results to the game; drained at the start of each frame.</summary>
    public GameThreadQueue GameThread { get; }
    /// <summary>Every canvas covers this many reference units, origin bottom left, y up, letterboxed into the window.</summary>
    public Vector2 CanvasSize
    {
        get => _canvasSize;
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a canvas needs a positive size");
            _canvasSize = value;
            Input.screenWidth = value.X;
            Input.screenHeight = value.Y;
        }
    }
    Vector2 _canvasSize;
    public static readonly Vector2 defaultCanvasSize = new(1000, 1000);
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Set by the host: asked to close the app (the game's quit button).</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Opens a web page through the host; null where there is none (headless).</summary>
    public Func<string, bool>? openUrl;

    /// <summary>The window the scene is shown in, set by the host; null headless.</summary>
    public IWindowControl? window;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _components)
                if (c is Camera cam && cam.isMain && cam.IsActiveAndEnabled) return cam;
            return null;
        }
    }

    public GameObject CreateObject(string _name, Transform? _parent = null)
    {
        var go = new GameObject(this, _name);
        _objects.Add(go);
        if (_parent != null) go.Transform.SetParent(_parent, false);
        return go;
    }

    public GameObject CreateObject(string _name, Vector3 _localPosition, Transform? _parent = null)
    {
        var go = CreateObject(_name, _parent);
        go.Transform.LocalPosition = _localPosition;
        return go;
    }

    public void Destroy(GameObject _go)
    {
        if (_go.IsDestroyed) return;
        _go.MarkDestroyed();
        _go.Transform.SetParent(null, false);
        _compactPending = true;
    }

    public GameObject? Find(string _name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == _name) return o;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    internal void Register(Component _c)
    {
        _components.Add(_c);
        if (HasUpdate(_c.GetType())) _updaters.Add(_c);
    }

    bool HasUpdate(Type _type)
    {
        if (_hasUpdate.TryGetValue(_type, out var has)) return has;
        has = _type.GetMethod(nameof(Component.Update), Type.EmptyTypes)?.DeclaringType != typeof(Component);
        _hasUpdate[_type] = has;
        return has;
    }
    internal void QueueStart(Component _c)
    {
        if (_c.wantsStart) return;
        _c.wantsStart = true;
        _startQueue.Add(_c);
    }

    /// <summary>
    /// One frame: starts, fixed physics steps, updates, routines, tweens. The host writes input before.
    /// </summary>
    public void Step(float _realDelta)
    {
        Time.Advance(_realDelta);
        GameThread.Drain();
        RunStarts();
        StepPhysics(Time.DeltaTime);
        RunUpdates();
        Routines.Tick();
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Input.EndFrame();
        Keys.EndFrame();
        if (_compactPending) Compact();
    }

    double _accumulator;
    /// <summary>Fixed steps at most per frame; the rest of a long frame is dropped.</summary>
    public int maxStepsPerFrame = 4;
    public int PhysicsStepCount { get; private set; }

    void StepPhysics(float _dt)
    {
        _accumulator += _dt;
        const double step = PhysicsWorld.fixedDeltaTime;
        var n = 0;
        while (_accumulator + 1e-7 >= step)
        {
            if (n == maxStepsPerFrame) { _accumulator = 0; break; }
            _accumulator -= step;
            Physics.Step(PhysicsWorld.fixedDeltaTime);
            PhysicsStepCount++;
            Physics.DeliverReports();
            RunStarts();
            n++;
        }
        if (_accumulator < 0) _accumulator = 0;
    }

    void RunStarts()
    {
        // Components enabled while starting get their Start in the same pass.
        var faults = this.Faults;
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.wantsStart = false;
            if (!c.IsActiveAndEnabled) continue;
            faults.current = c;
            try
            {
                c.RunStart();
            }
            catch (Exception e) when (faults.Contains)
            {
                faults.Report(c, null, "Start", e);
            }
        }
        faults.current = null;
        _startQueue.Clear();
    }

    void RunUpdates()
    {
        var n = _updaters.Count;
        var faults = this.Faults;
        for (var i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            faults.current = c;
            try
            {
                c.Update();
            }
            catch (Exception e) when (faults.Contains)
            {
                faults.Report(c, null, nameof(Component.Update), e);
            }
        }
        faults.current = null;
    }

    void Compact()
    {
        _compactPending = false;
        _objects.RemoveAll(static _o => _o.IsDestroyed);
        _components.RemoveAll(static _c => _c.destroyed);
        _updaters.RemoveAll(static _c => _c.destroyed);
    }

    // App lifecycle ------------------------------------------------------------

    public void SendApplicationFocus(bool _hasFocus)
    {
        ForEachActive(nameof(Component.OnApplicationFocus), _c => _c.OnApplicationFocus(_hasFocus));
    }

    public void SendApplicationPause(bool _paused)
    {
        ForEachActive(nameof(Component.OnApplicationPause), _c => _c.OnApplicationPause(_paused));
    }

    public void SendApplicationQuit()
    {
        ForEachActive(nameof(Component.OnApplicationQuit), static _c => _c.OnApplicationQuit());
    }

    void ForEachActive(string _callback, Action<Component> _call)
    {
        var n = _components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled) continue;
            Faults.current = c;
            try
            {
                _call(c);
            }
            catch (Exception e) when (Faults.Contains)
            {
                // One component failing to hear of the quit must not keep the others from saving.
                Faults.Report(c, null, _callback, e);
            }
        }
        Faults.current = null;
    }

    /// <summary>All live components of a type, in creation order.</summary>
    public void CollectComponents<T>(List<T> _into) where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && c is T t) _into.Add(t);
    }

    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Scratch list of the hit test; kept per scene so scenes on other threads never share it.</summary>
    internal readonly List<UI.Canvas> hitCanvases = new();

    public void Dispose()
    {
        GameThread.Close();
        Physics.Dispose();
        Log.Dispose();
    }
}
