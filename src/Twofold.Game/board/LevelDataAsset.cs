using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Twofold.Game;

/// <summary>A starting layout: per entry the value (0 = random) and the x, y, z of the cube.</summary>
public sealed class LevelDataAsset
{
    public string name = "";
    public Vector4[] infos = Array.Empty<Vector4>();

    public const string folderName = "levels";

    public static string FileName(int _index) => "level_" + _index.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads every level_NN.json of a folder in order; a damaged file is reported and skipped.</summary>
    public static LevelDataAsset[] LoadFolder(string _dir, Action<string>? _warn = null)
    {
        var list = new List<LevelDataAsset>();
        if (!Directory.Exists(_dir)) return list.ToArray();
        for (var i = 0; ; i++)
        {
            var path = Path.Combine(_dir, FileName(i));
            if (!File.Exists(path)) break;
            try { list.Add(Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path))); }
            catch (Exception e) when (e is IOException or JsonException or FormatException or UnauthorizedAccessException)
            {
                _warn?.Invoke("Level file " + path + " skipped: " + e.Message);
            }
        }
        return list.ToArray();
    }

    public static LevelDataAsset Parse(string _json, string _name)
    {
        using var doc = JsonDocument.Parse(_json);
        var root = doc.RootElement;
        if (!root.TryGetProperty("infos", out var infos) || infos.ValueKind != JsonValueKind.Array)
            throw new FormatException("no \"infos\" array");
        var result = new List<Vector4>();
        foreach (var e in infos.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) throw new FormatException("each entry needs four numbers");
            var f = new float[4];
            var k = 0;
            foreach (var n in e.EnumerateArray()) f[k++] = n.GetSingle();
            var value = (long)f[0];
            if (value != 0 && (value < 2 || (value & (value - 1)) != 0)) throw new FormatException("value " + f[0] + " is not a power of two");
            result.Add(new Vector4(f[0], f[1], f[2], f[3]));
        }
        return new LevelDataAsset { name = _name, infos = result.ToArray() };
    }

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
