using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Where numbered cubes enter the board; keeps the cubes on the board and the values seen this game.</summary>
public sealed partial class CubeSpawner : BoardComponent
{
    /// <summary>
    /// The most cubes a board is rebuilt with. One layer of the board holds about 40; stacks against the far
    /// wall hold a few layers more, and beyond that a board only spills into the end zone and slows the physics.
    /// </summary>
    public const int maxBoardCubes = 150;

    public ObjectTemplate? cubeTemplate;
    public Color[] cubeColors = Array.Empty<Color>();
    readonly List<long> _pointExist = new(64);
    public readonly List<Cube> existCubes = new();
    public LevelDataAsset[] levelData = Array.Empty<LevelDataAsset>();

    readonly Action<Cube> _clearPoint;

    public CubeSpawner() { _clearPoint = ClearPoint; }

    public IReadOnlyList<long> PointExist => _pointExist;

    protected override void Awake() => Singleton.Claim(ref Board.cubeSpawner, this);

    protected override void OnDestroy()
    {
        if (Board.cubeSpawner == this) Board.cubeSpawner = null;
    }

    public void Init() => _pointExist.Clear();

    public void SpawnLevel() => SpawnLevel(Board.play!.PlayTime);

    /// <summary>Lays out level <paramref name="_index"/>; one out of range, or damaged, gives a random sound level.</summary>
    public void SpawnLevel(int _index)
    {
        if (levelData.Length == 0) return;
        var index = _index;
        if (index < 0 || index >= levelData.Length) index = RandomSoundLevel();
        else if (levelData[index].damage is { } damage)
        {
            var other = RandomSoundLevel();
            Scene.Log.Warning("Level " + index + " is damaged (" + damage + "); this game starts "
                + (other < 0 ? "on an empty board, as no level is left" : "on level " + other + " instead"));
            index = other;
        }
        if (index < 0) return;
        foreach (var info in levelData[index].infos)
        {
            var cube = SpawnCube(new Vector3(info.Y, info.Z, info.W), (long)info.X);
            cube.SetActive(true);
            Scene.Tweens.ScaleTo(cube.Transform, new Vector3(1.1f), 0.2f).SetEase(Ease.OutBounce);
        }
    }

    /// <summary>One of the levels that could be read, drawn at random; -1 when none could.</summary>
    int RandomSoundLevel()
    {
        var sound = 0;
        foreach (var l in levelData) if (l.damage == null) sound++;
        if (sound == 0) return -1;
        var pick = Scene.Random.Range(0, sound);
        for (var i = 0; i < levelData.Length; i++)
            if (levelData[i].damage == null && pick-- == 0) return i;
        return -1;
    }

    public GameObject SpawnCube(Vector3 _pos, long _point)
    {
        var go = Scene.Pools.Spawn(GameNames.cubePool, cubeTemplate!, _pos, Quaternion.Identity);
        Scene.Tweens.Kill(go);
        var cube = go.GetComponent<Cube>()!;

        var value = _point != 0 ? _point : ChooseValue();
        var color = cubeColors[ColorIndex(value, cubeColors.Length)];
        cube.Init(value, color);
        cube.destroyedEvent.AddListener(_clearPoint);
        existCubes.Add(cube);

        if (!_pointExist.Contains(value))
        {
            _pointExist.Add(value);
            OnFirstAppearance(value, color);
        }
        return go;
    }

    void OnFirstAppearance(long _value, Color _color)
    {
        // Only a running game hands out rewards; the draws are the game's, whoever listens.
        if (Board.play == null) return;
        int kind = -1, count = 0;
        if (_value >= 1024)
        {
            kind = Scene.Random.Range(0, 2);
            count = Scene.Random.Range(1, 3);
        }
        else if (_value >= 256)
        {
            kind = Scene.Random.Range(0, 2);
            count = 1;
        }
        Board.events.newValue.Invoke(new NewValue(_value, _color, kind, count));
    }

    long ChooseValue() => ChooseValue(Scene.Random, _pointExist);

    /// <summary>
    /// The value the next cube would get if it came now: the same draw on a copy of the generator, so
    /// looking never moves the game's own random numbers. A merge, a toss or a reward before that cube
    /// comes draws numbers or adds a value, and the look changes with it.
    /// </summary>
    public long PeekNextValue()
    {
        _peek.CopyFrom(Scene.Random);
        return ChooseValue(_peek, _pointExist);
    }

    readonly GameRandom _peek = new(0);

    /// <summary>Earlier values are common, later ones rare; the newest only in the 5 % band and only while eight or fewer are known.</summary>
    static long ChooseValue(GameRandom _random, List<long> _seen)
    {
        var n = _seen.Count;
        if (n == 0) return 2;
        var h = (n + 1) / 2;
        var r = _random.Range(0, 1000);
        int index;
        if (r < 700)
            index = _random.Range(0, h);
        else if (r < 950)
        {
            var m = n >= 5 ? n - 3 : n - 2;
            index = m < h - 1 ? h - 1 : _random.Range(h - 1, m + 1);
        }
        else
            index = n <= 8 ? n - 1 : n - 2;
        return _seen[index];
    }

    /// <summary>⌊log2(value)⌋ − 1, lowered to the last entry of the table.</summary>
    public static int ColorIndex(long _value, int _tableLength)
    {
        var index = _value <= 0 ? -1 : 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)_value) - 1;
        if (index > _tableLength - 1) index = _tableLength - 1;
        // Values below 2 never occur in play; keep the table index valid for damaged saves.
        return index < 0 ? 0 : index;
    }

    public void ClearPoint(Cube _cb) => existCubes.Remove(_cb);
}
