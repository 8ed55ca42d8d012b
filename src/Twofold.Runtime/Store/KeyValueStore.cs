// STUB: to be replaced by the persistent store.
namespace Twofold.Runtime;

public sealed class KeyValueStore
{
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    public KeyValueStore(string? _dataDir, Log _log) { }
    public string? loadMessage { get; private set; }
    public int GetInt(string _key, int _default) => _ints.TryGetValue(_key, out var v) ? v : _default;
    public void SetInt(string _key, int _value) => _ints[_key] = _value;
    public float GetFloat(string _key, float _default) => _floats.TryGetValue(_key, out var v) ? v : _default;
    public void SetFloat(string _key, float _value) => _floats[_key] = _value;
    public string GetString(string _key, string _default) => _strings.TryGetValue(_key, out var v) ? v : _default;
    public void SetString(string _key, string _value) => _strings[_key] = _value;
    public bool HasKey(string _key) => _ints.ContainsKey(_key) || _floats.ContainsKey(_key) || _strings.ContainsKey(_key);
    public void Save() { }
}
