using System.Globalization;
using System.Numerics;
using System.Text;

namespace Twofold.Game;

public sealed partial class CubeSpawner
{
    readonly StringBuilder _saveText = new();

    /// <summary>Writes the board, the waiting cube and the score to the store, then saves it.</summary>
    public void SaveGame()
    {
        var gm = GameManager.instance!;
        var target = gm.detectTouchScript?.targetCube;
        var t = _saveText.Clear();
        foreach (var cube in existCubes)
        {
            if (target != null && cube.gameObject == target) continue;
            AppendVector(t, cube.transform.position).Append(':');
            AppendVector(t, cube.transform.eulerAngles).Append(':');
            t.Append(GameConstant.FormatLong(cube.point)).Append('|');
        }
        if (t.Length > 0) t.Length--;
        var text = t.ToString();

        var store = scene.store;
        if (target != null && target.activeSelf && target.GetComponent<Cube>() is { } waiting)
            store.SetString(GameConstant.keyTargetCube, GameConstant.FormatLong(waiting.point));
        scene.log.Error("Saved: " + text);
        store.SetString(GameConstant.keySaveScore, GameConstant.FormatLong(gm.curScore));
        store.SetString(GameConstant.keySaveGame, text);
        store.Save();
    }

    public void ResetSaveGameData()
    {
        scene.store.SetString(GameConstant.keySaveGame, "");
        scene.store.SetString(GameConstant.keyTargetCube, "");
        scene.store.Save();
    }

    static StringBuilder AppendVector(StringBuilder _sb, Vector3 _v) =>
        _sb.Append('(').Append(Component(_v.X)).Append(", ").Append(Component(_v.Y)).Append(", ").Append(Component(_v.Z)).Append(')');

    /// <summary>One decimal, "." whatever the language; a value that rounds to zero is written without a sign.</summary>
    internal static string Component(float _f)
    {
        var s = _f.ToString("F1", CultureInfo.InvariantCulture);
        return s == "-0.0" ? "0.0" : s;
    }

    public static Vector3 StringToVector3(string sVector)
    {
        TryStringToVector3(sVector, out var v);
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
