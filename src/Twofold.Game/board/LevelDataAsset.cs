using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Twofold.Game.Board;

/// <summary>A starting layout: per entry the value (0 = random) and the x, y, z of the cube.</summary>
public sealed class LevelDataAsset
{
    public string name = "";
    public Vector4[] infos = Array.Empty<Vector4>();
    /// <summary>Why the level file could not be used; null for a sound level. A damaged level keeps its number and lays out nothing.</summary>
    public string? damage;

    public const string folderName = "levels";
    /// <summary>Ours are a few hundred bytes; a file far past this is not a level.</summary>
    public const int maxFileBytes = 1024 * 1024;
    /// <summary>The largest cube value a level may hold: its double would not fit in 64 bits.</summary>
    const float _maxValue = 4.611686018427387904e18f;

    public static string FileName(int _index) => "level_" + _index.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads a level; FormatException says what is wrong with it.</summary>
    public static LevelDataAsset Parse(string _json, string _name) =>
        TryParse(Encoding.UTF8.GetBytes(_json), _name, out var level, out var problem) ? level! : throw new FormatException(problem);

    /// <summary>
    /// Only a level as the authoring tool writes it is used: an object with an "infos" list of four finite numbers
    /// each, a value of 0 or a power of two, and a position on the board.
    /// </summary>
    public static bool TryParse(byte[] _bytes, string _name, out LevelDataAsset? _level, out string? _problem)
    {
        _level = null;
        _problem = Read(_bytes, out var infos);
        if (_problem != null) return false;
        _level = new LevelDataAsset { name = _name, infos = infos! };
        return true;
    }

    static string? Read(byte[] _bytes, out Vector4[]? _infos)
    {
        var infos = new List<Vector4>();
        var problem = Twofold.Runtime.DamagedFile.ReadJson(_bytes, _root => ReadInfos(_root, infos));
        _infos = problem == null ? infos.ToArray() : null;
        return problem;
    }

    static string? ReadInfos(JsonElement _root, List<Vector4> _into)
    {
        if (!_root.TryGetProperty("infos", out var infos) || infos.ValueKind != JsonValueKind.Array) return "no \"infos\" array";
        // A level beyond what the board can hold would stall the start laying it out.
        if (infos.GetArrayLength() > CubeSpawner.maxBoardCubes)
            return "it has " + infos.GetArrayLength().ToString(CultureInfo.InvariantCulture) + " cubes, more than the "
                + CubeSpawner.maxBoardCubes.ToString(CultureInfo.InvariantCulture) + " the board holds";
        var f = new float[4];
        foreach (var e in infos.EnumerateArray())
        {
            var n = _into.Count + 1;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) return "entry " + n + " is not four numbers";
            var k = 0;
            foreach (var x in e.EnumerateArray())
            {
                // 1e39 reads as infinity: no position or value of ours.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out f[k]) || !float.IsFinite(f[k])) return "entry " + n + " holds something that is not a finite number";
                k++;
            }
            if (f[0] != 0 && (f[0] < 2 || f[0] > _maxValue || !IsPowerOfTwo((long)f[0])))
                return "entry " + n + ": value " + f[0].ToString(CultureInfo.InvariantCulture) + " is not 0 or a power of two from 2";
            var at = new Vector3(f[1], f[2], f[3]);
            if (!BoardBounds.IsOnBoard(at)) return "entry " + n + ": position " + at.ToString("0.###", CultureInfo.InvariantCulture) + " is not on the board";
            _into.Add(new Vector4(f[0], f[1], f[2], f[3]));
        }
        return null;
    }

    static bool IsPowerOfTwo(long _v) => _v >= 2 && (_v & (_v - 1)) == 0;

    public string ToJson()
    {
        var sb = new StringBuilder("{\n  \"version\": 1,\n  \"infos\": [");
        for (var i = 0; i < infos.Length; i++)
        {
            var v = infos[i];
            sb.Append(i == 0 ? "\n    [" : ",\n    [")
              .Append(F(v.X)).Append(", ").Append(F(v.Y)).Append(", ").Append(F(v.Z)).Append(", ").Append(F(v.W)).Append(']');
        }
        sb.Append(infos.Length == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    static string F(float _f) => _f.ToString("0.###", CultureInfo.InvariantCulture);
}
