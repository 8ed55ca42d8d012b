using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

public sealed class DestroyedCubeEvent : GameEvent<Cube> { }

/// <summary>A numbered cube in play: a body with its value on every face and a colour that follows the value.</summary>
public sealed class Cube : BoardComponent
{
    public enum CubeType { NORMAL = 0, DIV = 1 }

    public TextLabel3D[] textAround = Array.Empty<TextLabel3D>();
    public Rigidbody? rid;
    /// <summary>The cube's collider, kept so what looks at every cube each frame need not search for it.</summary>
    internal BoxCollider? box;
    public MeshRenderer? mesh;
    public ObjectTemplate? explosionTemplate;
    public long point = 2;
    public bool isPaired;
    public DestroyedCubeEvent destroyedEvent = new();
    bool _isDespawned;
    public CubeType type = CubeType.NORMAL;

    public Cube()
    {
        _setLook = SetLook;
        _endPop = EndPop;
    }

    // The faces' places are taken as the cube first comes into play, so no pop has to.
    protected override void OnEnable()
    {
        if (_faceHome == null && textAround.Length > 0) _faceHome = Array.ConvertAll(textAround, _t => _t.Transform.LocalPosition);
    }

    public void Init(long _point, Color _cl)
    {
        // A fresh list of listeners for each life; the pooled cube keeps the list's room.
        destroyedEvent.RemoveAllListeners();
        // A pop cut short by the pool leaves the look part grown.
        EndPop();
        if (type != CubeType.NORMAL)
        {
            foreach (var t in textAround) t.text = "÷";
            if (mesh != null) mesh.color = Color.grey;
        }
        else
        {
            SetPoint(_point);
            if (mesh != null) mesh.color = _cl;
        }
        _isDespawned = false;
        isPaired = false;
        rid?.WakeUp();
    }

    public void SetPoint(long _point)
    {
        point = _point;
        var text = LabelText(_point);
        foreach (var t in textAround) t.text = text;
    }

    /// <summary>The value as shown on a face: plain digits below 10000, the short format above.</summary>
    public static string LabelText(long _point)
    {
        // Values are powers of two: each one's text is made once, not on every merge.
        if (_point <= 0 || !System.Numerics.BitOperations.IsPow2(_point))
            return _point >= 10000 ? ScoreMath.KiloFormat(_point, System.Globalization.CultureInfo.CurrentCulture) : GameConstant.FormatLong(_point);
        var i = System.Numerics.BitOperations.Log2((ulong)_point);
        if (_point < 10000) return _digits[i];
        // The short format follows the culture, which may change while the game runs (and differ per thread).
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var kept = _shortTexts[i];
        if (kept != null && ReferenceEquals(kept.Culture, culture)) return kept.Text;
        kept = new ShortText(culture, ScoreMath.KiloFormat(_point, culture));
        _shortTexts[i] = kept;
        return kept.Text;
    }

    sealed record ShortText(System.Globalization.CultureInfo Culture, string Text);

    static readonly string[] _digits = Enumerable.Range(0, 14).Select(_i => GameConstant.FormatLong(1L << _i)).ToArray();
    static readonly ShortText?[] _shortTexts = new ShortText?[63];

    protected override void OnDisable()
    {
        destroyedEvent.Invoke(this);
        rid?.Sleep();
        if (!_isDespawned)
        {
            _isDespawned = true;
            Scene.Pools.Despawn(GameNames.cubePool, GameObject);
        }
    }

    public override void OnCollisionEnter(Collision _collision)
    {
        if (isPaired) return;
        var other = _collision.GameObject;
        if (!other.CompareTag("Player")) return;
        var otherCube = other.GetComponent<Cube>();
        if (otherCube == null) return;
        var play = Board.play;
        if (play == null || !play.IsPlaying) return;
        if (otherCube.isPaired) return;

        long v;
        long newScore;
        if (type == CubeType.DIV)
        {
            v = otherCube.point > 5 ? otherCube.point / 2 : 2;
            newScore = ScoreMath.AddPoints(play.CurScore, -v);
        }
        else
        {
            // Whichever handler runs first, a DIV cube's touch is halving, never doubling.
            if (otherCube.type == CubeType.DIV) return;
            // A cube of the largest value has no double to become.
            if (otherCube.point != point || !ScoreMath.CanDouble(point)) return;
            v = point * 2;
            newScore = ScoreMath.AddPoints(play.CurScore, v);
        }

        otherCube.isPaired = true;
        isPaired = true;

        var p = _collision.ContactCount > 0 ? _collision.GetContact(0).Point : (Transform.Position + other.Transform.Position) * 0.5f;

        if (explosionTemplate != null)
        {
            var fx = Scene.Pools.Spawn("FxPool", explosionTemplate, p, Quaternion.Identity);
            var effect = fx.GetComponent<ParticleEffect>();
            if (effect != null) effect.color = mesh?.color ?? Color.white;
            fx.SetActive(true);
        }

        Board.events.merged.Invoke(new CubeMerge(v, p));
        play.UpdateScore(newScore);

        SpawnMerged(Scene, p, GameObject, other, v);

        otherCube.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The cube two others make (a merge, or the magic cube's double): at the nearest free spot to the touch,
    /// growing with a bounce and tossed up with a spin.
    /// </summary>
    internal static void SpawnMerged(Scene _scene, Vector3 _contact, GameObject _a, GameObject _b, long _value)
    {
        var spawner = BoardContext.Of(_scene).cubeSpawner!;
        var merged = spawner.SpawnCube(spawner.MergeSpot(_contact, _a, _b), _value);
        // A pooled cube keeps the scale of its last life: one that shrank away off the line, or a waiting cube
        // taken while it grew, would be tossed as a speck, and a speck's toss spins it a thousand times too fast.
        merged.Transform.LocalScale = new Vector3(CubeSpawner.cubeSide);
        merged.SetActive(true);
        _scene.Tweens.ScaleTo(merged.Transform, new Vector3(1.1f), 0.2f).SetEase(Ease.OutBounce).SetRecyclable();
        Toss(_scene, merged);
        merged.GetComponent<Cube>()!.PopIn();
    }

    /// <summary>Share of its size a merged cube's look starts its bounce from.</summary>
    public const float popFrom = 0.5f;
    Vector3[]? _faceHome;
    bool _popping;
    // Made with the cube, so a pop allocates nothing.
    readonly Action<float> _setLook;
    readonly Action _endPop;

    /// <summary>
    /// A merged cube is put on the board at full scale, so its scale tween shows nothing: its
    /// look (the mesh and the numbers) bounces up from half size instead. The body keeps its full size, so
    /// it meets walls and neighbours exactly as it would without the pop.
    /// </summary>
    public void PopIn()
    {
        _popping = true;
        SetLook(popFrom);
        // The pop always starts from popFrom, so its start needs no state of its own.
        Scene.Tweens.To(Transform, static () => popFrom, _setLook, 1f, 0.25f).SetEase(Ease.OutBounce)
            .OnComplete(_endPop).SetRecyclable();
    }

    void SetLook(float _k)
    {
        if (mesh != null) mesh.size = new Vector3(_k);
        if (_faceHome == null) return;
        for (var i = 0; i < textAround.Length && i < _faceHome.Length; i++)
        {
            var t = textAround[i].Transform;
            t.LocalPosition = _faceHome[i] * _k;
            t.LocalScale = new Vector3(_k);
        }
    }

    void EndPop()
    {
        if (!_popping) return;
        _popping = false;
        SetLook(1f);
    }

    /// <summary>Seven units of impulse straight up, one unit below the centre and up to 1.2 to either side: a jump with a spin.</summary>
    internal static void Toss(Scene _scene, GameObject _cube)
    {
        var s = _scene.Random.Range(-1.2f, 1.2f);
        var c = _cube.Transform.Position;
        _cube.GetComponent<Rigidbody>()?.AddForceAtPosition(new Vector3(0, 7, 0), new Vector3(c.X - s, c.Y - 1, c.Z), ForceMode.Impulse);
    }
}
