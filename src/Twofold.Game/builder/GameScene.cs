using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

/// <summary>Options of the assembled scene that a host or a test may change.</summary>
public sealed class GameSceneOptions
{
    public bool adsEnabled = true;
    public float adFillRate = 1f;
    public float adLatency = 1.5f;
    public bool? analyticsAvailable;
    /// <summary>Level assets; null loads the shipped ones.</summary>
    public LevelDataAsset[]? levels;
    /// <summary>The leaderboard service; null keeps the board on this computer unless <see cref="serverFromSettings"/>.</summary>
    public Uri? server;
    /// <summary>Without <see cref="server"/>, the service named in the build's settings, if any.</summary>
    public bool serverFromSettings;
    /// <summary>The day of the daily game; null is the UTC day when the scene is built.</summary>
    public DateOnly? day;
    /// <summary>
    /// The daily clock runs on the game's own time from that day's midnight rather than on the computer's, so a
    /// scripted run shows the same on every run.
    /// </summary>
    public bool fixedClock;
}

/// <summary>
/// What a scene editor would have saved: the board, the launch point, the camera, the managers, the
/// templates and their pools, the colour tables and the screens, wired together.
/// </summary>
public static partial class GameScene
{
    public static GameManager Build(Scene _scene, GameSceneOptions? _options = null)
    {
        _options ??= new GameSceneOptions();
        // The one place the game's managers are found: each enters itself here when it wakes.
        _scene.Register(new GameContext(BoardContext.Of(_scene)));
        _scene.CanvasSize = GameCanvas.Size;
        var activate = new List<GameObject>();
        GameObject Root(string _name)
        {
            var go = _scene.CreateObject(_name);
            go.SetActive(false);
            activate.Add(go);
            return go;
        }

        // Camera ---------------------------------------------------------------------------
        var camGo = Root("Main Camera");
        camGo.Transform.Position = BoardLayout.cameraPosition;
        camGo.Transform.Rotation = LookRotation(BoardLayout.cameraTarget - BoardLayout.cameraPosition);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = BoardLayout.cameraFov;
        cam.backgroundColor = Palette.bgColors[0];

        BuildBoard(_scene, Root);

        // End line -------------------------------------------------------------------------
        var endLine = Root("EndLine");
        endLine.Transform.Position = BoardLayout.endZoneCenter;
        var zone = endLine.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = BoardLayout.endZoneSize;
        var checkInOut = endLine.AddComponent<CheckInOut>();
        var mark = _scene.CreateObject("EndLineMark", endLine.Transform);
        mark.Transform.Position = new Vector3(0, 0.012f, -0.78f);
        mark.Transform.LocalScale = new Vector3(2 * BoardLayout.innerHalfWidth, 0.02f, 0.08f);
        var markRenderer = mark.AddComponent<MeshRenderer>();
        markRenderer.color = Palette.endLine;
        BuildDangerWatch(_scene, Root, checkInOut, markRenderer);

        // Launch point and aim bar -------------------------------------------------------------
        var startPos = Root("StartPos");
        startPos.Transform.Position = BoardLayout.startPos;

        var dir = Root("DirectionBar");
        dir.Transform.Position = BoardLayout.startPos;
        var bar = dir.AddComponent<DirectionBar>();
        bar.height = BoardLayout.startPos.Y;
        // Flat parts just over the floor; their length is set each frame from what lies ahead.
        MeshRenderer Part(string _name, Vector3 _scale, Color _color)
        {
            var go = _scene.CreateObject(_name, dir.Transform);
            go.Transform.LocalPosition = new Vector3(0, -BoardLayout.startPos.Y + 0.012f, 0);
            go.Transform.LocalScale = _scale;
            var r = go.AddComponent<MeshRenderer>();
            r.color = _color;
            r.bevel = 0f;
            r.castsShadow = false;
            return r;
        }
        var shade = Part("BeamShade", new Vector3(0.3f, 0.01f, 1f), Palette.aimShade).Transform;
        shade.LocalPosition -= new Vector3(0, 0.006f, 0);
        bar.beamShade = shade;
        bar.beam = Part("Beam", new Vector3(0.13f, 0.02f, 1f), Palette.aimBar).Transform;
        var tip = Part("Tip", new Vector3(0.36f, 0.02f, 0.36f), Palette.aimBar).Transform;
        tip.LocalEulerAngles = new Vector3(0, 45, 0);
        bar.tip = tip;
        bar.stopMark = Part("StopMark", new Vector3(BoardLayout.cubeScale, 0.02f, 0.1f), Palette.aimMark).Transform;

        // Templates ---------------------------------------------------------------------------
        var mergeFx = new ObjectTemplate("MergeFx", _s => BuildEffect(_s, "MergeFx", EffectKind.MergeBurst, 0.9f, 1.0f));
        var cubeTemplate = new ObjectTemplate("Cube", _s => BuildCube(_s, mergeFx));

        // Managers ------------------------------------------------------------------------------
        var spawnerGo = Root("CubeSpawner");
        var spawner = spawnerGo.AddComponent<CubeSpawner>();
        spawner.cubeTemplate = cubeTemplate;
        spawner.cubeColors = Palette.cubeColors;
        spawner.levelData = _options.levels ?? LoadShippedLevels(_scene.Log);
        spawnerGo.AddComponent<BoardGuard>().line = checkInOut;

        var audioGo = Root("AudioManager");
        var audio = audioGo.AddComponent<AudioManager>();
        audio.fxSource = audioGo.AddComponent<AudioSource>();
        audio.fxSource.mixerVolume = GameNames.fxVolume;
        audio.musicSource = audioGo.AddComponent<AudioSource>();
        audio.musicSource.mixerVolume = GameNames.musicVolume;
        audio.musicSource.loop = true;
        _scene.Audio.MusicMixerVolume = GameNames.musicVolume;
        var sounds = SoundLibrary.Get();
        audio.clips = sounds.Effects;
        audio.musics = sounds.Music;

        var analyticsGo = Root("Analytics");
        var analytics = analyticsGo.AddComponent<AnalyticsService>();
        analytics.forcedAvailability = _options.analyticsAvailable;

        var servicesGo = Root("Services");
        var ads = servicesGo.AddComponent<AdManager>();
        var fallback = servicesGo.AddComponent<FallbackAdsManager>();
        var leaderboard = servicesGo.AddComponent<LeaderboardManager>();
        var server = _options.server ?? (_options.serverFromSettings ? GameSettings.Load(GameSettings.ShippedPath, _scene.Log).Server(_scene.Log) : null);
        if (server != null) leaderboard.online = new OnlineGameServices(_scene, server);
        // Play statistics go to the same service, when the player agrees.
        analytics.server = server;
        ConfigureAds(_scene, ads, fallback, _options);

        var ui = BuildCanvas(_scene, Root, out var handTut);

        var gmGo = Root("GameManager");
        var touch = gmGo.AddComponent<DetectTouch>();
        var gm = gmGo.AddComponent<GameManager>();
        ListenToTheGame(_scene, gm);
        gm.AdManager = ads;
        gm.LeaderboardManager = leaderboard;
        gm.UiManagerScript = ui;
        ui.fallbackAdsManager = fallback;
        gm.startPos = startPos.Transform;
        gm.dirObj = dir.Transform;
        gm.checkEndGame = checkInOut;
        gm.bgColors = Palette.bgColors;
        gm.mainCam = cam;
        gm.handTut = handTut;
        gm.DetectTouchScript = touch;
        var day = _options.day ?? DateOnly.FromDateTime(DateTime.UtcNow);
        var midnight = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);
        gm.calendar = new DailyCalendar(day, _options.fixedClock ? () => midnight.AddSeconds(_scene.Time.UnscaledTime) : () => DateTime.UtcNow);
        gm.Record = new PlayerRecord(_scene.DataDir, _scene.Log, _message => GameContext.Of(_scene).UiManager?.ShowToast(_message));
        var statsScreen = _scene.FindComponent<StatsPopup>();
        if (statsScreen != null) statsScreen.record = gm.Record;
        BuildPowerUps(_scene, gm, ui, ui.Transform.Parent!);
        var keys = gmGo.AddComponent<KeyboardAim>();
        keys.touch = touch;
        keys.bombButton = ui.Transform.Find("BombIcon")?.GameObject.GetComponent<Button>();
        keys.moneyButton = ui.Transform.Find("MoneyIcon")?.GameObject.GetComponent<Button>();
        keys.settingsButton = ui.Transform.Find("SettingsButton")?.GameObject.GetComponent<Button>();
        gmGo.AddComponent<WindowKeys>();
        ui.inputBlocker = BuildInputBlocker(_scene, ui.Transform.Parent!);

        // Decoration: a flat gold star spinning over the far wall; thin and pointed, so nobody takes it for a cube in play.
        var star = Root("Star");
        star.Transform.Position = new Vector3(0, 2.3f, BoardLayout.farZ + 0.6f);
        star.AddComponent<Rotate>();
        MeshRenderer Plate(string _name, MeshKind _mesh, Vector3 _scale, Vector3 _euler, Color _color)
        {
            var go = _scene.CreateObject(_name, star.Transform);
            go.Transform.LocalScale = _scale;
            go.Transform.LocalEulerAngles = _euler;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = _mesh;
            r.color = _color;
            r.bevel = 0.04f;
            r.castsShadow = false;
            return r;
        }
        Plate("PointsA", MeshKind.Cube, new Vector3(0.78f, 0.78f, 0.1f), new Vector3(0, 0, 0), Palette.gold);
        Plate("PointsB", MeshKind.Cube, new Vector3(0.78f, 0.78f, 0.1f), new Vector3(0, 0, 45), Palette.gold);
        Plate("Boss", MeshKind.Cylinder, new Vector3(0.56f, 0.16f, 0.56f), new Vector3(90, 0, 0), Palette.medalFace);

        // A long chain shows a burst and a score label per merge for about a second each: enough of both are
        // made now that such a chain builds none mid-game.
        _scene.Pools.Prewarm(GameNames.fxPool, mergeFx, burstObjects);
        if (ui.pointTextTemplate != null) _scene.Pools.Prewarm(GameNames.fxPool, ui.pointTextTemplate, burstObjects);

        foreach (var go in activate)
            if (go.Name != "DirectionBar") go.SetActive(true);
        return gm;
    }

    /// <summary>Merge bursts and score labels made up front, of each.</summary>
    public const int burstObjects = UIManager.scoreLabelsAtOnce;

    static void BuildBoard(Scene _scene, Func<string, GameObject> _root)
    {
        const float length = BoardLayout.farZ - BoardLayout.nearZ;
        const float midZ = (BoardLayout.farZ + BoardLayout.nearZ) * 0.5f;
        const float w = BoardLayout.innerHalfWidth;
        const float t = BoardLayout.wallThickness;
        const float h = BoardLayout.wallHeight;

        GameObject Box(string _name, Vector3 _center, Vector3 _size, Color _color, string _tag = "Untagged")
        {
            var go = _root(_name);
            go.Tag = _tag;
            go.Transform.Position = _center;
            go.Transform.LocalScale = _size;
            var c = go.AddComponent<BoxCollider>();
            c.Friction = 0.5f;
            var r = go.AddComponent<MeshRenderer>();
            r.color = _color;
            r.bevel = 0.01f;
            r.isGround = _tag == GameNames.groundTag;
            return go;
        }

        // A thick floor so nothing tunnels through it.
        Box("Ground", new Vector3(0, -1f, midZ), new Vector3(2 * w + 2 * t, 2f, length), Palette.floor, GameNames.groundTag);
        Box("WallLeft", new Vector3(-w - t * 0.5f, h * 0.5f, midZ), new Vector3(t, h, length), Palette.wall);
        Box("WallRight", new Vector3(w + t * 0.5f, h * 0.5f, midZ), new Vector3(t, h, length), Palette.wall);
        Box("WallFar", new Vector3(0, h * 0.5f, BoardLayout.farZ + t * 0.5f), new Vector3(2 * w + 2 * t, h, t), Palette.wall);
        Box("WallNear", new Vector3(0, 0.2f, BoardLayout.nearZ - t * 0.5f), new Vector3(2 * w + 2 * t, 0.4f, t), Palette.wall);

        // Unseen barriers above the walls: a tossed cube that flies high still lands on the board.
        GameObject Barrier(string _name, Vector3 _center, Vector3 _size)
        {
            var go = _root(_name);
            go.Transform.Position = _center;
            go.AddComponent<BoxCollider>().Size = _size;
            return go;
        }
        const float top = BoardLayout.barrierTop;
        Barrier("BarrierLeft", new Vector3(-w - t * 0.5f, (h + top) * 0.5f, midZ), new Vector3(t, top - h, length));
        Barrier("BarrierRight", new Vector3(w + t * 0.5f, (h + top) * 0.5f, midZ), new Vector3(t, top - h, length));
        Barrier("BarrierFar", new Vector3(0, (h + top) * 0.5f, BoardLayout.farZ + t * 0.5f), new Vector3(2 * w + 2 * t, top - h, t));
        Barrier("BarrierNear", new Vector3(0, (0.4f + top) * 0.5f, BoardLayout.nearZ - t * 0.5f), new Vector3(2 * w + 2 * t, top - 0.4f, t));
    }

    static GameObject BuildCube(Scene _scene, ObjectTemplate _mergeFx)
    {
        var go = _scene.CreateObject("Cube");
        go.SetActive(false);
        go.Tag = GameNames.playerTag;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.bevel = 0.12f;
        var body = AddShotBody(go, 1f);

        var faces = AddFaceLabels(_scene, go.Transform);
        AddFaceInk(go, renderer, faces);
        var cube = go.AddComponent<Cube>();
        cube.textAround = faces;
        cube.rid = body;
        cube.box = go.GetComponent<BoxCollider>();
        cube.mesh = renderer;
        cube.explosionTemplate = _mergeFx;
        return go;
    }

    /// <summary>
    /// The body of everything the player shoots (cubes and power-ups): one mass, so the launch impulse
    /// and the toss feel the same whatever is thrown.
    /// </summary>
    internal static Rigidbody AddShotBody(GameObject _go, float _boxSize)
    {
        var collider = _go.AddComponent<BoxCollider>();
        collider.Size = new System.Numerics.Vector3(_boxSize);
        collider.Friction = 0.45f;
        collider.Restitution = 0.05f;
        var body = _go.AddComponent<Rigidbody>();
        body.Mass = BoardLayout.cubeMass;
        body.LinearDamping = 0.35f;
        body.AngularDamping = 0.6f;
        return body;
    }

    /// <summary>A screen that pops in from nothing with a small overshoot and shrinks away.</summary>
    internal static void PopIn(PopupBase _popup)
    {
        _popup.openType = PopupBase.OpenType.SCALE;
        _popup.openEaseType = Ease.OutBack;
        _popup.closeEaseType = Ease.InBack;
    }

    /// <summary>Six labels, each facing its own local -z: front (toward the player), back, up, down, right, left.</summary>
    static TextLabel3D[] AddFaceLabels(Scene _scene, Transform _cube)
    {
        (Vector3 pos, Vector3 euler)[] placement =
        {
            (new Vector3(0, 0, -0.502f), new Vector3(0, 0, 0)),
            (new Vector3(0, 0, 0.502f), new Vector3(0, 180, 0)),
            (new Vector3(0, 0.502f, 0), new Vector3(90, 0, 0)),
            (new Vector3(0, -0.502f, 0), new Vector3(270, 0, 0)),
            (new Vector3(0.502f, 0, 0), new Vector3(0, 270, 0)),
            (new Vector3(-0.502f, 0, 0), new Vector3(0, 90, 0)),
        };
        var faces = new TextLabel3D[6];
        for (var i = 0; i < 6; i++)
        {
            var f = _scene.CreateObject("Face" + i, _cube);
            f.Transform.LocalPosition = placement[i].pos;
            f.Transform.LocalEulerAngles = placement[i].euler;
            faces[i] = f.AddComponent<TextLabel3D>();
            faces[i].fontSize = 0.66f;
            faces[i].maxWidth = 0.84f;
            faces[i].baselineMark = true;
        }
        return faces;
    }

    internal static void AddFaceInk(GameObject _go, MeshRenderer _mesh, TextLabel3D[] _faces)
    {
        var ink = _go.AddComponent<FaceInk>();
        ink.mesh = _mesh;
        ink.labels = _faces;
    }

    static GameObject BuildEffect(Scene _scene, string _name, EffectKind _kind, float _duration, float _life)
    {
        var go = _scene.CreateObject(_name);
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.kind = _kind;
        fx.duration = _duration;
        fx.particleCount = 26;
        fx.radius = 1.6f;
        var hide = go.AddComponent<AutoHide>();
        hide.time = _life;
        hide.myPool = GameNames.fxPool;
        return go;
    }

    static LevelDataAsset[] LoadShippedLevels(Log _log)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, LevelDataAsset.folderName);
        var levels = LevelFiles.LoadFolder(dir, _log.Warning);
        if (levels.Length == 0)
        {
            _log.Warning("No level files found in " + dir + "; games start on an empty board");
            levels = new[] { new LevelDataAsset { name = "empty" } };
        }
        return levels;
    }

    /// <summary>Rotation whose forward (+z) points along the direction, with world up kept up.</summary>
    public static Quaternion LookRotation(Vector3 _forward)
    {
        var f = Exact.Normalize(_forward);
        var yaw = Exact.Atan2(f.X, f.Z);
        var pitch = -Exact.Asin(Math.Clamp(f.Y, -1f, 1f));
        return Exact.FromYawPitchRoll(yaw, pitch, 0);
    }
}
