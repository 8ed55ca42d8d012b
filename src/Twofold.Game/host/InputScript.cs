using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game.Host;

public enum ScriptCommandKind { Press, Move, Release, Click, KeyBack, FocusLost, FocusGained, Background, Foreground, Quit, KeyDown, KeyUp, KeyTap }

/// <summary>
/// One scripted input. <paramref name="Frame"/> is the frame before which it applies (the first frame is 1);
/// x and y are canvas units from the bottom left, y up, for the pointer kinds; name is the button's object for Click,
/// and the key's name (raylib's, in lower case) for the key kinds.
/// </summary>
public sealed record ScriptCommand(int Frame, ScriptCommandKind Kind, float X = 0, float Y = 0, string? Name = null, int Line = 0);

public sealed record InputScriptResult(IReadOnlyList<ScriptCommand> Commands, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>
/// Scripted input for headless runs: one command a line, <c>FRAME press X Y</c> and the rest, # for comments.
/// A malformed line is an error that names its line number; nothing of a bad script is run.
/// </summary>
public static class InputScript
{
    /// <summary>A script is a few lines per move; a file far past this is not a script.</summary>
    public const long maxFileBytes = 64L * 1024 * 1024;

    const string _usageLine =
        "expected 'FRAME press X Y', 'FRAME move X Y', 'FRAME release X Y', 'FRAME click NAME', 'FRAME key back', " +
        "'FRAME keydown NAME', 'FRAME keyup NAME', 'FRAME key NAME', " +
        "'FRAME focus lost', 'FRAME focus gained', 'FRAME background', 'FRAME foreground' or 'FRAME quit'";

    public static InputScriptResult Load(string _path)
    {
        ArgumentNullException.ThrowIfNull(_path);
        // Only a plain file, never read past the limit: a FIFO would wait for good, /dev/zero never ends.
        var bytes = Twofold.Runtime.RegularFile.TryReadAll(_path, maxFileBytes, out var readError);
        if (bytes == null) return Failed($"cannot read the script '{_path}': {readError ?? "the file does not exist"}");
        // Read as a text file is: UTF-8 unless a byte-order mark says otherwise.
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, true)) text = reader.ReadToEnd();
        var result = Parse(text);
        return result.Ok ? result : Failed($"{_path}: {result.Error}");
    }

    public static InputScriptResult Parse(string _text)
    {
        ArgumentNullException.ThrowIfNull(_text);
        var commands = new List<ScriptCommand>();
        using var reader = new StringReader(_text);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (number == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            var error = ParseLine(line, number, out var command);
            if (error != null) return Failed($"line {number.ToString(CultureInfo.InvariantCulture)}: {error}");
            if (command != null) commands.Add(command);
        }
        // OrderBy is stable: commands of one frame keep the order they were written in.
        return new InputScriptResult(commands.OrderBy(_c => _c.Frame).ToArray(), null);
    }

    static InputScriptResult Failed(string _error) => new(Array.Empty<ScriptCommand>(), _error);

    /// <summary>Null when the line is fine; <paramref name="_command"/> is null for blank and comment lines.</summary>
    static string? ParseLine(string _line, int _number, out ScriptCommand? _command)
    {
        _command = null;
        var words = Words(_line);
        if (words.Count == 0) return null;

        var frameWord = words[0];
        if (!int.TryParse(frameWord, NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            if (frameWord.Length > 0 && frameWord.All(char.IsAsciiDigit)) return $"frame number '{frameWord}' is too large";
            return $"expected a frame number (a whole number, 0 or more) at the start, found '{Shorten(frameWord)}'";
        }
        if (words.Count == 1) return $"nothing after the frame number; {_usageLine}";

        var verb = words[1].ToLowerInvariant();
        var args = words.Count - 2;
        switch (verb)
        {
            case "press":
            case "move":
            case "release":
                if (args != 2) return $"expected '{verb} X Y', found '{Shorten(Rest(words))}'";
                if (!TryParseCoordinate(words[2], out var x)) return $"'{Shorten(words[2])}' is not a number for X in '{verb} X Y' (use '.' for decimals)";
                if (!TryParseCoordinate(words[3], out var y)) return $"'{Shorten(words[3])}' is not a number for Y in '{verb} X Y' (use '.' for decimals)";
                var kind = verb == "press" ? ScriptCommandKind.Press : verb == "move" ? ScriptCommandKind.Move : ScriptCommandKind.Release;
                _command = new ScriptCommand(frame, kind, x, y, null, _number);
                return null;
            case "click":
                if (args != 1 || words[2].Any(char.IsControl)) return $"expected 'click NAME' with a name without spaces, found '{Shorten(Rest(words))}'";
                _command = new ScriptCommand(frame, ScriptCommandKind.Click, 0, 0, words[2], _number);
                return null;
            case "key":
            case "keydown":
            case "keyup":
                if (args != 1) return $"expected '{verb} NAME' with one key name (raylib's, in lower case: left, space, f11), found '{Shorten(Rest(words))}'";
                // The phone's back key keeps its own command.
                if (verb == "key" && words[2].Equals("back", StringComparison.OrdinalIgnoreCase))
                {
                    _command = new ScriptCommand(frame, ScriptCommandKind.KeyBack, 0, 0, null, _number);
                    return null;
                }
                if (!KeyNames.TryParse(words[2], out var key))
                    return $"unknown key '{Shorten(words[2])}' in '{verb} NAME'; use raylib's key names in lower case, e.g. left, right, space, enter, f11";
                var keyKind = verb == "key" ? ScriptCommandKind.KeyTap : verb == "keydown" ? ScriptCommandKind.KeyDown : ScriptCommandKind.KeyUp;
                _command = new ScriptCommand(frame, keyKind, 0, 0, KeyNames.Name(key), _number);
                return null;
            case "focus":
                var which = args == 1 ? words[2].ToLowerInvariant() : "";
                if (which is not ("lost" or "gained")) return $"expected 'focus lost' or 'focus gained', found '{Shorten(Rest(words))}'";
                _command = new ScriptCommand(frame, which == "lost" ? ScriptCommandKind.FocusLost : ScriptCommandKind.FocusGained, 0, 0, null, _number);
                return null;
            case "background":
            case "foreground":
            case "quit":
                if (args != 0) return $"expected '{verb}' with nothing after it, found '{Shorten(Rest(words))}'";
                var simple = verb == "background" ? ScriptCommandKind.Background : verb == "foreground" ? ScriptCommandKind.Foreground : ScriptCommandKind.Quit;
                _command = new ScriptCommand(frame, simple, 0, 0, null, _number);
                return null;
            default:
                return $"unknown command '{Shorten(words[1])}'; {_usageLine}";
        }
    }

    /// <summary>Words split on spaces and tabs, up to a word that starts with # (the rest is a comment).</summary>
    static List<string> Words(string _line)
    {
        var words = new List<string>();
        var i = 0;
        while (i < _line.Length)
        {
            while (i < _line.Length && IsSpace(_line[i])) i++;
            if (i >= _line.Length || _line[i] == '#') break;
            var start = i;
            while (i < _line.Length && !IsSpace(_line[i])) i++;
            words.Add(_line[start..i]);
        }
        return words;
    }

    static bool IsSpace(char _c) => _c is ' ' or '\t' or '\f' or '\v';

    static string Rest(List<string> _words) => string.Join(' ', _words.Skip(1));

    // Keeps a message to one readable line even for a binary file fed as a script.
    static string Shorten(string _text)
    {
        var clean = new string(_text.Select(_c => char.IsControl(_c) ? '?' : _c).ToArray());
        return clean.Length <= 40 ? clean : clean[..40] + "…";
    }

    /// <summary>A decimal point on every culture; no thousands separators, no NaN or infinities.</summary>
    internal static bool TryParseCoordinate(string _text, out float _value) =>
        float.TryParse(_text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out _value) && float.IsFinite(_value);
}

/// <summary>Hands out the commands of a parsed script as the frames come, in script order.</summary>
public sealed class ScriptQueue
{
    readonly ScriptCommand[] _commands;
    int _next;

    public ScriptQueue(IReadOnlyList<ScriptCommand> _commands)
    {
        ArgumentNullException.ThrowIfNull(_commands);
        this._commands = _commands.OrderBy(_c => _c.Frame).ToArray();
    }

    public int Remaining => _commands.Length - _next;

    /// <summary>The next command due before frame <paramref name="_frame"/> (frame 0 counts as before the first), if any.</summary>
    public bool TryTakeDue(int _frame, out ScriptCommand? _command)
    {
        if (_next < _commands.Length && _commands[_next].Frame <= _frame)
        {
            _command = _commands[_next++];
            return true;
        }
        _command = null;
        return false;
    }
}
