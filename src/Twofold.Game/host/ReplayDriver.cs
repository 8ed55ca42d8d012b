using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>Feeds a replay's input to a game, frame by frame, as the recorded run received it.</summary>
public sealed class ReplayDriver
{
    const string _legacyTapVerb = "keytap";

    readonly record struct Entry(int Frame, ScriptCommand? Command, Vector2 DropAt);

    readonly List<Entry> _entries = new();
    readonly ScriptDriver _script;
    int _next;

    public ReplayDriver(Replay _replay, Log _log)
    {
        foreach (var line in _replay.input)
            if (TryParse(line, out var e, out _)) _entries.Add(e);
        _script = new ScriptDriver(Array.Empty<ScriptCommand>(), _log);
    }

    /// <summary>Null when the line is one a recording can hold.</summary>
    public static string? Check(string _line) => TryParse(_line, out _, out var error) ? null : error;

    public void BeforeFrame(Scene _scene, int _frame)
    {
        // Lets go of the keys tapped on the frame before.
        _script.BeforeFrame(_scene, _frame);
        while (_next < _entries.Count && _entries[_next].Frame <= _frame)
        {
            var e = _entries[_next++];
            if (e.Command != null) _script.Apply(_scene, e.Command, _frame);
            else
            {
                // Focus went elsewhere mid-press: the press is gone, neither released nor clicked.
                _scene.Input.isDown = false;
                _scene.Input.Move(e.DropAt);
            }
        }
    }

    static bool TryParse(string _line, out Entry _entry, out string? _error)
    {
        _entry = default;
        _error = null;
        var words = _line.Split(' ');
        if (words.Length == 4 && words[1] == ReplayInput.dropVerb)
        {
            if (int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                && InputScript.TryParseCoordinate(words[2], out var x) && InputScript.TryParseCoordinate(words[3], out var y))
            {
                _entry = new Entry(frame, null, new Vector2(x, y));
                return true;
            }
            _error = "a bad drop line";
            return false;
        }
        // Recordings made before taps were written as a script says them.
        if (words.Length == 3 && words[1] == _legacyTapVerb) _line = words[0] + " key " + words[2];
        var parsed = InputScript.Parse(_line);
        if (!parsed.Ok) { _error = parsed.Error; return false; }
        if (parsed.Commands.Count != 1) { _error = "not one command"; return false; }
        var c = parsed.Commands[0];
        // A recorded run ends at its frame count, never by a quit line.
        if (c.Kind == ScriptCommandKind.Quit) { _error = "a quit line"; return false; }
        _entry = new Entry(c.Frame, c, default);
        return true;
    }
}
