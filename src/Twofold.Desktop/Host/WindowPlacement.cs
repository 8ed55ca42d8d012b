using System.Text;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>
/// Where the window was and how big, kept in <c>window.json</c> in the data folder so the next launch opens
/// it the same way. When it was fullscreen, the size and place are those it had before, to come back to.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string fileName = "window.json";
    const int _minSide = 100;
    const int _maxSide = 16384;
    const int _maxCoordinate = 100_000;
    const long _maxBytes = 4096;

    /// <summary>The remembered placement, or null (none yet, or a damaged file, which is said in the log and left for the next save to replace).</summary>
    public static WindowPlacement? Load(string _path, Log _log)
    {
        try
        {
            // Only a plain file of a sane size: a FIFO here would hang the launch.
            var bytes = RegularFile.TryReadAll(_path, _maxBytes, out var error);
            if (bytes == null)
            {
                if (error == null) return null;
                throw new InvalidDataException(error);
            }
            var placement = Parse(bytes);
            if (placement == null) throw new InvalidDataException("it does not hold a window size and place");
            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log.Warning("The window's size and place in " + _path + " could not be read (" + e.Message + "); using the defaults");
            return null;
        }
    }

    /// <summary>Null unless the bytes are a whole, sensible placement.</summary>
    public static WindowPlacement? Parse(byte[] _bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(_bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!Int(root, "x", out var x) || !Int(root, "y", out var y) || !Int(root, "width", out var w) || !Int(root, "height", out var h)) return null;
            if (!root.TryGetProperty("fullscreen", out var fs) || fs.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
            if (w is < _minSide or > _maxSide || h is < _minSide or > _maxSide) return null;
            if (Math.Abs(x) > _maxCoordinate || Math.Abs(y) > _maxCoordinate) return null;
            return new WindowPlacement(x, y, w, h, fs.GetBoolean());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    static bool Int(JsonElement _root, string _name, out int _value)
    {
        _value = 0;
        return _root.TryGetProperty(_name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _value);
    }

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("x", X);
            w.WriteNumber("y", Y);
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Writes the file whole or not at all, readable by its owner only; a failure is logged, not thrown.</summary>
    public bool Save(string _path, Log _log)
    {
        try
        {
            AtomicFile.Write(_path, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The window's size and place could not be saved to " + _path + ": " + e.Message);
            return false;
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());
}
