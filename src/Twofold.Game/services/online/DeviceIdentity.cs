using System.Security.Cryptography;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Services.Online;

/// <summary>
/// Who this install is to the leaderboard service: an install id and a random secret, made once and kept in
/// the data folder, readable by its owner alone. The secret is never logged nor shown.
/// </summary>
public sealed class DeviceIdentity
{
    public const string fileName = "device.json";
    const int _secretBytes = 32;
    const int _maxFileBytes = 4096;

    DeviceIdentity(string _installId, string _secret) { InstallId = _installId; Secret = _secret; }

    public string InstallId { get; }
    public string Secret { get; }

    /// <summary>A fresh identity: a random id and 32 random bytes, base64url.</summary>
    public static DeviceIdentity Create() =>
        new(Guid.NewGuid().ToString("D"), Base64Url(RandomNumberGenerator.GetBytes(_secretBytes)));

    /// <summary>
    /// The identity of the data folder, made and written on first use; null folder keeps one in memory. A
    /// damaged file is set aside (never overwritten) before a new identity replaces it. Null when none can be
    /// kept: without a kept secret the next run would be someone else.
    /// </summary>
    public static DeviceIdentity? LoadOrCreate(string? _dataDir, Log _log)
    {
        if (_dataDir == null) return Create();
        var path = Path.Combine(_dataDir, fileName);
        var bytes = DamagedFile.TryReadAll(path, _maxFileBytes, out var readError);
        if (readError != null)
        {
            _log.Warning("The device identity " + path + " cannot be read (" + readError + "); the leaderboard stays offline");
            return null;
        }
        if (bytes != null)
        {
            DeviceIdentity? read = null;
            var problem = DamagedFile.ReadJson(bytes, _root => Read(_root, out read));
            if (problem == null && read != null) return read;
            var aside = DamagedFile.MoveAside(path, out var moveError);
            if (aside == null)
            {
                _log.Warning("The device identity " + path + " is damaged (" + problem + ") and cannot be moved aside (" + moveError + "); the leaderboard stays offline");
                return null;
            }
            _log.Warning("The device identity " + path + " is damaged (" + problem + "); moved it aside as " + Path.GetFileName(aside) + " and made a new one");
        }
        var made = Create();
        try
        {
            AtomicFile.RemoveStale(path);
            AtomicFile.Write(path, made.ToJson());
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The device identity cannot be written to " + path + ": " + e.Message + "; the leaderboard stays offline");
            return null;
        }
    }

    static string? Read(JsonElement _root, out DeviceIdentity? _identity)
    {
        _identity = null;
        string? Field(string _key) => _root.TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var id = Field("installId");
        var secret = Field("secret");
        if (id == null || !IsInstallId(id)) return "no usable install id";
        if (secret == null || !IsSecret(secret)) return "no usable secret";
        _identity = new DeviceIdentity(id, secret);
        return null;
    }

    byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("installId", InstallId);
            w.WriteString("secret", Secret);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>8 to 64 letters, digits and dashes, as the service takes them.</summary>
    public static bool IsInstallId(string _id) => _id.Length is >= 8 and <= 64 && _id.All(_c => char.IsAsciiLetterOrDigit(_c) || _c == '-');

    static bool IsSecret(string _s) => _s.Length is >= 32 and <= 128 && _s.All(_c => char.IsAsciiLetterOrDigit(_c) || _c == '-' || _c == '_');

    static string Base64Url(byte[] _bytes) => Convert.ToBase64String(_bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Never the secret.</summary>
    public override string ToString() => "device " + InstallId;
}
