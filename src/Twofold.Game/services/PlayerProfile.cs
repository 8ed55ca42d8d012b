using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>
/// The name the player goes by, kept in <c>player.json</c> of the data folder: "Player" and four hex
/// digits, drawn once. Nothing of the account or the machine goes into what the game writes.
/// </summary>
public static partial class PlayerProfile
{
    public const string fileName = "player.json";
    public const string fallbackName = "Player";
    const int _maxFileBytes = 4096;

    /// <summary>The name in the folder, drawn and kept first when there is none; null draws from the OS's generator, a seed from a generator of its own (repeatable runs).</summary>
    public static string Ensure(string _dataDir, ulong? _seed, Log? _log = null)
    {
        var path = Path.Combine(_dataDir, fileName);
        var name = Read(_dataDir);
        if (name == null)
        {
            name = Draw(_seed);
            try
            {
                AtomicFile.Write(path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["displayName"] = name }) + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning("Cannot keep the player's name: " + e.Message);
            }
        }
        ScrubLeaderboard(_dataDir, name, _log);
        return name;
    }

    /// <summary>The kept name, or null when there is none or it is not one the game would give.</summary>
    public static string? Read(string? _dataDir)
    {
        if (_dataDir == null) return null;
        var bytes = DamagedFile.TryReadAll(Path.Combine(_dataDir, fileName), _maxFileBytes, out var error);
        if (bytes == null || error != null) return null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("displayName", out var n)
                && n.ValueKind == JsonValueKind.String && IsUsable(n.GetString()!)) return n.GetString();
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>3 to 20 letters, digits, spaces, '-' or '_', without a space at either end.</summary>
    public static bool IsUsable(string _name) => UsableName().IsMatch(_name);

    public static string Draw(ulong? _seed)
    {
        int bits;
        if (_seed is { } s)
        {
            // Not the game's own generator: drawing a name must not change the game.
            var x = s ^ 0x9E3779B97F4A7C15UL;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            bits = (int)((x ^ (x >> 31)) & 0xFFFF);
        }
        else bits = RandomNumberGenerator.GetInt32(0x10000);
        return fallbackName + " " + bits.ToString("X4", CultureInfo.InvariantCulture);
    }

    /// <summary>A leaderboard written by an older build names the player by the account's user name: it goes.</summary>
    static void ScrubLeaderboard(string _dataDir, string _name, Log? _log)
    {
        var path = Path.Combine(_dataDir, "leaderboard.json");
        var bytes = DamagedFile.TryReadAll(path, LocalGameServices.maxFileBytes, out var error);
        // A damaged one is the leaderboard's own business when it is next read: it is set aside then, never rewritten here.
        if (bytes == null || error != null || LocalGameServices.Parse(bytes, new List<(long score, string date)>()) != null) return;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("player", out var player)) return;
            if (player.ValueKind == JsonValueKind.String && player.GetString() == _name) return;
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var p in root.EnumerateObject())
                {
                    if (p.NameEquals("player")) w.WriteString("player", _name);
                    else p.WriteTo(w);
                }
                w.WriteEndObject();
            }
            AtomicFile.Write(path, ms.ToArray());
        }
        catch (JsonException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning("Cannot rewrite the leaderboard's player name: " + e.Message);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-](?:[A-Za-z0-9 _-]{1,18}[A-Za-z0-9_-])$")]
    private static partial Regex UsableName();
}
