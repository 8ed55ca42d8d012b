using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Input;

/// <summary>
/// Keeps the aim marker on the waiting cube, and stretches its guide straight ahead to the first cube
/// the shot would meet, or to the far wall. It reads the board and moves only its own parts.
/// </summary>
public sealed class DirectionBar : GameComponent
{
    public GameObject? target;

    /// <summary>
    /// World height the marker rides at, whatever waits: the bar's parts hang below it onto the floor,
    /// and a smaller target (the bomb sits lower than a cube) would press them under it.
    /// </summary>
    public float height;

    /// <summary>The guide's parts: a line from the target's front, an arrow head at its end, and a mark as wide as the target where it stops.</summary>
    public Transform? beam;
    public Transform? tip;
    public Transform? stopMark;
    /// <summary>A wider, dark, see-through strip under the line, so it stands out on a light floor.</summary>
    public Transform? beamShade;
    /// <summary>Free floor kept between the target's front face and the start of the line.</summary>
    public float gap = 0.18f;
    public float farZ = BoardBounds.farZ;

    /// <summary>Distance from the target's front face to what the shot meets first, as of the last update.</summary>
    public float Reach { get; private set; }
    /// <summary>The cube the shot would meet first, or none when it runs to the far wall.</summary>
    public Cube? AimedAt { get; private set; }

    public void SetTarget(GameObject _target) => target = _target;

    public override void Update()
    {
        if (target == null) return;
        var p = target.Transform.Position;
        Transform.Position = new Vector3(p.X, height, p.Z);
        var half = HalfExtents(target);
        var cubes = Game.CubeSpawner?.existCubes;
        Reach = ShotReach(p, half, cubes, target, farZ, out var hit);
        AimedAt = hit;
        LayOut(half.X, half.Z);
    }

    /// <summary>
    /// How far a box at <paramref name="_from"/> with half extents <paramref name="_half"/> travels straight
    /// along +z before its front face meets the first active cube in its lane, or the far wall at
    /// <paramref name="_farZ"/>. Cubes behind it, beside its lane, or above or below it do not count.
    /// </summary>
    public static float ShotReach(Vector3 _from, Vector3 _half, IReadOnlyList<Cube>? _cubes, GameObject? _skip, float _farZ, out Cube? _hit)
    {
        _hit = null;
        var front = _from.Z + _half.Z;
        var stop = _farZ;
        if (_cubes != null)
            for (var i = 0; i < _cubes.Count; i++)
            {
                var c = _cubes[i];
                if (c == null || !c.GameObject.ActiveInHierarchy || ReferenceEquals(c.GameObject, _skip)) continue;
                // Far out of the lane whichever way it is turned (no turn reaches past half the box's diagonal):
                // most of a full board, passed over without its matrix.
                var t = c.Transform;
                var s = t.LossyScale;
                var most = 0.5f * MathF.Sqrt(s.X * s.X + s.Y * s.Y + s.Z * s.Z);
                if (MathF.Abs(t.Position.X - _from.X) >= _half.X + most) continue;
                var m = t.LocalToWorldMatrix;
                var e = BoxExtents.Of(m, Vector3.One);
                var at = m.Translation;
                if (MathF.Abs(at.X - _from.X) >= _half.X + e.X) continue;
                if (MathF.Abs(at.Y - _from.Y) >= _half.Y + e.Y) continue;
                // Already level with or behind the front face: not in the way ahead.
                if (at.Z + e.Z <= front) continue;
                var near = MathF.Max(at.Z - e.Z, front);
                if (near < stop)
                {
                    stop = near;
                    _hit = c;
                }
            }
        return MathF.Max(0f, stop - front);
    }

    GameObject? _sizeOf;
    Vector3 _size;

    /// <summary>Half extents along the world axes of whatever waits: its box collider, else a unit box, under its transform.</summary>
    Vector3 HalfExtents(GameObject _go)
    {
        // The collider's size belongs to the object waiting, looked up when another one comes to wait.
        if (!ReferenceEquals(_go, _sizeOf))
        {
            _sizeOf = _go;
            _size = _go.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
        }
        return BoxExtents.Of(_go.Transform.LocalToWorldMatrix, _size);
    }

    /// <summary>Line, arrow head and stop mark along the bar's local +z, from the target's front to where the shot stops.</summary>
    void LayOut(float _halfWidth, float _halfDepth)
    {
        var start = _halfDepth + gap;
        var end = _halfDepth + Reach;
        if (stopMark != null)
        {
            var s = stopMark.LocalScale;
            stopMark.LocalScale = new Vector3(MathF.Max(0.2f, 2f * _halfWidth), s.Y, s.Z);
            stopMark.LocalPosition = new Vector3(0, stopMark.LocalPosition.Y, end - s.Z * 0.5f);
        }
        var tipLength = tip != null ? tip.LocalScale.Z * 1.42f : 0f;
        var tipZ = MathF.Max(start + tipLength * 0.5f, end - tipLength * 0.5f - 0.12f);
        if (tip != null) tip.LocalPosition = new Vector3(0, tip.LocalPosition.Y, tipZ);
        if (beam != null)
        {
            var lineEnd = MathF.Max(start, tipZ - tipLength * 0.25f);
            var s = beam.LocalScale;
            beam.LocalScale = new Vector3(s.X, s.Y, lineEnd - start);
            beam.LocalPosition = new Vector3(0, beam.LocalPosition.Y, (start + lineEnd) * 0.5f);
        }
        if (beamShade != null)
        {
            var shadeEnd = MathF.Max(start, tipZ + tipLength * 0.5f);
            var s = beamShade.LocalScale;
            beamShade.LocalScale = new Vector3(s.X, s.Y, shadeEnd - start);
            beamShade.LocalPosition = new Vector3(0, beamShade.LocalPosition.Y, (start + shadeEnd) * 0.5f);
        }
    }
}
