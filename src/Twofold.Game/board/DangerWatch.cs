using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>
/// Warns of a loss coming: while a cube rests close in front of the end line, the line pulses and that cube
/// is ringed; once the game is lost, the cube that lost it is. Reads the board, changes nothing in play.
/// </summary>
public sealed class DangerWatch : BoardComponent
{
    public CheckInOut? endLine;
    /// <summary>The painted line on the floor; its colour and thickness pulse.</summary>
    public MeshRenderer? lineMark;
    /// <summary>The ring put around the cube in danger (or the losing one).</summary>
    public ParticleEffect? marker;
    /// <summary>How far in front of the line, in world units, a resting cube counts as in danger.</summary>
    public float range = 1.5f;
    /// <summary>Below this speed a cube counts as at rest.</summary>
    public float restSpeed = 0.35f;
    public Color warnColor = Color.FromHex("#FF8A1F");
    public Color lossColor = Color.FromHex("#FF2E3F");

    Cube? _danger;
    float _level;
    MeshRenderer? _blinking;
    Color _blinkBase;
    Color _lineColor;
    Vector3 _lineScale;
    bool _haveLine;

    /// <summary>The resting cube nearest the line within <see cref="range"/>; null when none is, or no game runs.</summary>
    public Cube? Danger => _danger;
    /// <summary>0 at the edge of the range up to 1 on the line.</summary>
    public float DangerLevel => _level;

    protected override void Start()
    {
        if (lineMark == null) return;
        _lineColor = lineMark.color;
        _lineScale = lineMark.Transform.LocalScale;
        _haveLine = true;
    }

    public override void Update()
    {
        var play = Board.play;
        _danger = null;
        _level = 0f;
        if (play != null && play.IsPlaying && endLine != null) Find(play);

        var loss = play?.LossObject;
        if (loss != null && !loss.ActiveInHierarchy) loss = null;
        var target = loss ?? _danger?.GameObject;
        if (marker != null)
        {
            if (target == null) marker.GameObject.SetActive(false);
            else
            {
                marker.color = loss != null ? lossColor : warnColor;
                marker.radius = loss != null ? 1.05f : 0.85f;
                marker.Transform.Position = target.Transform.Position;
                marker.GameObject.SetActive(true);
            }
        }
        Pulse(loss != null ? 1f : _level);
        Blink(loss);
    }

    /// <summary>The losing cube flashes toward white: it is the reason the game is over.</summary>
    void Blink(GameObject? _loss)
    {
        var mesh = _loss?.GetComponent<MeshRenderer>();
        if (mesh != _blinking)
        {
            // Its own colour back; a cube already back in the pool is coloured afresh when it is taken again.
            if (_blinking != null && _blinking.GameObject.ActiveInHierarchy) _blinking.color = _blinkBase;
            _blinking = mesh;
            if (mesh != null) _blinkBase = mesh.color;
        }
        if (mesh == null) return;
        var beat = 0.5f + 0.5f * MathF.Sin((float)Scene.Time.UnscaledTime * MathF.Tau * 3f);
        mesh.color = Color.Lerp(_blinkBase, new Color(1f, 1f, 1f, _blinkBase.A), 0.6f * beat);
    }

    void Find(IPlayState _play)
    {
        var waiting = _play.WaitingCube;
        var best = float.PositiveInfinity;
        var cubes = Board.cubeSpawner?.existCubes;
        if (cubes == null) return;
        var line = endLine!.LineZ;
        // By index: this runs every frame, and an enumerator through the interface would be allocated each time.
        for (var i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            if (cube.GameObject == waiting || !cube.GameObject.ActiveInHierarchy || cube.isPaired) continue;
            var t = cube.Transform;
            var box = cube.box ?? cube.GetComponent<BoxCollider>();
            // No turn brings the box nearer than its centre less half its diagonal: most of a full board is
            // out of range by that alone.
            var scale = Vector3.Abs(t.LossyScale);
            var least = box != null
                ? t.Position.Z - Exact.Length(box.Center * scale) - 0.5f * Exact.Length(Vector3.Abs(box.Size) * scale) - line
                : t.Position.Z - 0.5f * Exact.Length(scale) - line;
            if (least > range || least >= best) continue;
            var body = cube.rid;
            if (body != null && !body.IsSleeping() && Exact.Length(body.Velocity) > restSpeed) continue;
            var gap = CheckInOut.Gap(t, box, line);
            if (gap > range || gap >= best) continue;
            best = gap;
            _danger = cube;
        }
        if (_danger != null) _level = Math.Clamp(1f - best / range, 0f, 1f);
    }

    /// <summary>Brighter and thicker in real time, so the beat keeps its pace through the slow motion of a loss.</summary>
    void Pulse(float _strength)
    {
        if (!_haveLine || lineMark == null) return;
        if (_strength <= 0f)
        {
            lineMark.color = _lineColor;
            lineMark.Transform.LocalScale = _lineScale;
            return;
        }
        var beat = 0.5f + 0.5f * MathF.Sin((float)Scene.Time.UnscaledTime * MathF.Tau * 2f);
        var k = (0.35f + 0.65f * _strength) * beat;
        lineMark.color = Color.Lerp(_lineColor, new Color(1f, 0.95f, 0.85f, _lineColor.A), k * 0.6f);
        lineMark.Transform.LocalScale = _lineScale with { Z = _lineScale.Z * (1f + 1.4f * k) };
    }
}
