using System.Globalization;
using System.Numerics;
using System.Text;
using Twofold.Runtime;

namespace Twofold.Game.Board;

public sealed partial class CubeSpawner
{
    readonly StringBuilder _saveText = new();

    /// <summary>Writes the board, the waiting cube and the score to the store, then saves it.</summary>
    public void SaveGame()
    {
        var play = Board.play!;
        // The daily game is never saved, and leaves the normal game's saved board as it was.
        if (play.IsDaily) return;
        var target = play.WaitingCube;
        var line = play.EndLine;
        var waiting = target != null && target.ActiveSelf ? target.GetComponent<Cube>() : null;
        // A shot still short of the line would be rebuilt at rest there and end the game: it is given back.
        var shotBack = waiting == null && line != null ? ShotShortOfTheLine(line, target) : null;
        var t = _saveText.Clear();
        _taken.Clear();
        foreach (var cube in existCubes)
        {
            if (target != null && cube.GameObject == target) continue;
            if (cube == shotBack) continue;
            var pos = Rounded(cube.Transform.Position);
            var rot = Rounded(cube.Transform.EulerAngles);
            if (line != null && line.Reaches(pos, Euler.ToQuaternion(rot), RebuiltSize(cube)))
            {
                // The spot is not the cube's yet: later cubes of this board must not be given it too.
                pos = Rounded(OffTheLine(line, pos, Euler.ToQuaternion(rot), RebuiltSize(cube), cube.GameObject));
                pos = PastTheLine(line, pos, Euler.ToQuaternion(rot), RebuiltSize(cube));
                _taken.Add(pos);
            }
            AppendVector(t, pos).Append(':');
            AppendVector(t, rot).Append(':');
            t.Append(GameConstant.FormatLong(cube.point)).Append('|');
        }
        _taken.Clear();
        if (t.Length > 0) t.Length--;
        var text = t.ToString();

        var store = Scene.Store;
        var waitingValue = waiting ?? shotBack;
        if (waitingValue != null)
            store.SetString(GameConstant.keyTargetCube, GameConstant.FormatLong(waitingValue.point));
        Scene.Log.Error("Saved: " + text);
        store.SetString(GameConstant.keySaveScore, GameConstant.FormatLong(play.CurScore));
        store.SetString(GameConstant.keySaveGame, text);
        store.Save();
    }

    /// <summary>The latest cube on the board that would be rebuilt reaching the line.</summary>
    Cube? ShotShortOfTheLine(CheckInOut _line, GameObject? _target)
    {
        for (var i = existCubes.Count - 1; i >= 0; i--)
        {
            var cube = existCubes[i];
            if (cube.GameObject == _target) continue;
            var rot = Euler.ToQuaternion(Rounded(cube.Transform.EulerAngles));
            if (_line.Reaches(Rounded(cube.Transform.Position), rot, RebuiltSize(cube))) return cube;
        }
        return null;
    }

    /// <summary>
    /// Where a cube that would be rebuilt reaching the line goes instead: just past the line where it fits in
    /// nothing (the cube itself aside), else the nearest free spot on the floor further on, else on top of
    /// what stands there.
    /// </summary>
    internal Vector3 OffTheLine(CheckInOut _line, Vector3 _pos, Quaternion _rot, Vector3 _size, GameObject _self)
    {
        var past = PastTheLine(_line, _pos, _rot, _size);
        var far = MathF.Max(past.Z, BoardBounds.farZ - cubeSide * 0.5f);
        // Within two cubes of the line first, in finer steps than the whole way to the far wall.
        var near = past with { Z = MathF.Min(past.Z + 2 * cubeSide, far) };
        if (TryFreeSpot(past, past, near, _rot, false, 0, _self, null, out var spot)) return spot;
        return OnTheFloorElseStacked(past, past with { Z = far }, _rot, _self);
    }

    /// <summary>The position moved forward, in steps of the saved precision, until the cube clears the line.</summary>
    internal static Vector3 PastTheLine(CheckInOut _line, Vector3 _pos, Quaternion _rot, Vector3 _size)
    {
        for (var i = 0; i < 200 && _line.Reaches(_pos, _rot, _size); i++)
            _pos.Z = Rounded(_pos.Z + 0.1f);
        return _pos;
    }

    /// <summary>A cube is rebuilt at full size, whatever its scale when saved.</summary>
    internal static Vector3 RebuiltSize(Cube _cube)
    {
        var box = _cube.GameObject.GetComponent<BoxCollider>();
        return (box != null ? Vector3.Abs(box.Size) : Vector3.One) * rebuiltScale;
    }

    internal const float rebuiltScale = 1.1f;

    /// <summary>What the text gives back: each component rounded to a tenth.</summary>
    static Vector3 Rounded(Vector3 _v) => new(Rounded(_v.X), Rounded(_v.Y), Rounded(_v.Z));

    static float Rounded(float _f) => float.Parse(Component(_f), NumberStyles.Float, CultureInfo.InvariantCulture);

    public void ResetSaveGameData()
    {
        if (Board.play?.IsDaily == true) return;
        Scene.Store.SetString(GameConstant.keySaveGame, "");
        Scene.Store.SetString(GameConstant.keyTargetCube, "");
        Scene.Store.Save();
    }

    static StringBuilder AppendVector(StringBuilder _sb, Vector3 _v) =>
        _sb.Append('(').Append(Component(_v.X)).Append(", ").Append(Component(_v.Y)).Append(", ").Append(Component(_v.Z)).Append(')');

    /// <summary>One decimal, "." whatever the language; a value that rounds to zero is written without a sign.</summary>
    internal static string Component(float _f)
    {
        var s = _f.ToString("F1", CultureInfo.InvariantCulture);
        return s == "-0.0" ? "0.0" : s;
    }

    public static Vector3 StringToVector3(string _sVector)
    {
        TryStringToVector3(_sVector, out var v);
        return v;
    }

    /// <summary>Parses "(x, y, z)"; false when fewer than three numbers can be read (pieces after the third are ignored).</summary>
    public static bool TryStringToVector3(string _text, out Vector3 _v)
    {
        _v = Vector3.Zero;
        var s = _text;
        if (s.StartsWith('(') && s.EndsWith(')') && s.Length >= 2) s = s.Substring(1, s.Length - 2);
        var parts = s.Split(',');
        if (parts.Length < 3) return false;
        Span<float> c = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !float.IsFinite(c[i]))
                return false;
        }
        _v = new Vector3(c[0], c[1], c[2]);
        return true;
    }
}
