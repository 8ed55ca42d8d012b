using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Twofold.Game.Host;

/// <summary>
/// The input lines of a replay in the order they were applied. Recorded commands are kept as small
/// entries in fixed blocks and made into text only when a file is written, so recording a frame of
/// play makes no string. Entries once added never change, so a shorter view (<see cref="Prefix"/>)
/// shares the blocks instead of copying them.
/// </summary>
public sealed class ReplayInput : IReadOnlyList<string>
{
    /// <summary>24-byte entries: 48 KB a block, off the large-object heap.</summary>
    public const int blockLength = 2048;

    internal const string dropVerb = "drop";

    // Kinds past the script's own: a drop, and a line kept as the text it was read or given as.
    const byte _dropKind = 254;
    const byte _textKind = 255;

    readonly struct Entry
    {
        public readonly string? name;
        public readonly int frame;
        public readonly float x, y;
        public readonly byte kind;

        public Entry(int _frame, byte _kind, float _x, float _y, string? _name)
        {
            frame = _frame;
            kind = _kind;
            x = _x;
            y = _y;
            name = _name;
        }
    }

    readonly List<Entry[]> _blocks;
    int _count;
    // Frames never went back: a cut is then a prefix.
    bool _ordered = true;
    int _lastFrame;
    /// <summary>False for a view: it may not add, since its blocks are shared with the input it came from.</summary>
    readonly bool _owner;

    public ReplayInput() : this(new List<Entry[]>(), 0, true) { }

    ReplayInput(List<Entry[]> _blocks, int _count, bool _owner)
    {
        this._blocks = _blocks;
        this._count = _count;
        this._owner = _owner;
    }

    public int Count => _count;

    /// <summary>The line of entry <paramref name="_index"/>, as a file holds it.</summary>
    public string this[int _index]
    {
        get
        {
            if ((uint)_index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(_index));
            return Text(At(_index));
        }
    }

    ref readonly Entry At(int _index) => ref _blocks[_index / blockLength][_index % blockLength];

    /// <summary>A command as the script format writes it; a quit is never part of a recording's input.</summary>
    public void Add(int _frame, ScriptCommandKind _kind, float _x = 0, float _y = 0, string? _name = null) =>
        Append(new Entry(_frame, (byte)_kind, _x, _y, _name));

    /// <summary>"FRAME drop X Y": the pointer let go without a release (the focus went elsewhere mid-press).</summary>
    public void AddDrop(int _frame, Vector2 _at) => Append(new Entry(_frame, _dropKind, _at.X, _at.Y, null));

    /// <summary>A line kept as it is, as a file read back holds it.</summary>
    public void Add(string _line)
    {
        ArgumentNullException.ThrowIfNull(_line);
        Append(new Entry(FrameOf(_line), _textKind, 0, 0, _line));
    }

    public void AddRange(IEnumerable<string> _lines)
    {
        foreach (var line in _lines) Add(line);
    }

    void Append(in Entry _e)
    {
        if (!_owner) throw new InvalidOperationException("A view of replay input cannot grow.");
        var block = _count / blockLength;
        if (block == _blocks.Count) _blocks.Add(new Entry[blockLength]);
        _blocks[block][_count % blockLength] = _e;
        if (_e.frame < _lastFrame) _ordered = false;
        _lastFrame = _e.frame;
        _count++;
    }

    /// <summary>The entries of frames up to <paramref name="_frames"/>; shares the blocks when frames never went back.</summary>
    public ReplayInput Prefix(int _frames)
    {
        if (_ordered)
        {
            // The first entry past the frame, by halving.
            int lo = 0, hi = _count;
            while (lo < hi)
            {
                var mid = lo + (hi - lo) / 2;
                if (At(mid).frame <= _frames) lo = mid + 1;
                else hi = mid;
            }
            return new ReplayInput(_blocks, lo, false);
        }
        var r = new ReplayInput();
        for (var i = 0; i < _count; i++)
            if (At(i).frame <= _frames) r.Append(At(i));
        return r;
    }

    /// <summary>The frame a line starts with; past every frame when it has none.</summary>
    internal static int FrameOf(string _line)
    {
        var space = _line.IndexOf(' ');
        return int.TryParse(space < 0 ? _line : _line[..space], NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : int.MaxValue;
    }

    /// <summary>Every line as a JSON string value, made in a buffer of its own rather than as a string each.</summary>
    internal void WriteTo(Utf8JsonWriter _w, int _flushBytes)
    {
        Span<char> buffer = stackalloc char[256];
        for (var i = 0; i < _count; i++)
        {
            ref readonly var e = ref At(i);
            if (e.kind == _textKind) _w.WriteStringValue(e.name);
            else if (TryFormat(e, buffer, out var length)) _w.WriteStringValue(buffer[..length]);
            else _w.WriteStringValue(Text(e));
            if (_w.BytesPending > _flushBytes) _w.Flush();
        }
    }

    static string Text(in Entry _e)
    {
        if (_e.kind == _textKind) return _e.name!;
        // A name can be longer than any buffer kept at hand.
        var buffer = new char[64 + (_e.name?.Length ?? 0)];
        return TryFormat(_e, buffer, out var length) ? new string(buffer, 0, length) : throw new InvalidOperationException("An input line did not fit its buffer.");
    }

    /// <summary>The line of a command as the script format writes it; coordinates round-trip exactly.</summary>
    static bool TryFormat(in Entry _e, Span<char> _to, out int _length)
    {
        var w = new LineWriter(_to);
        w.Frame(_e.frame);
        if (_e.kind == _dropKind)
        {
            w.Word(dropVerb);
            w.Number(_e.x);
            w.Number(_e.y);
        }
        else
        {
            var kind = (ScriptCommandKind)_e.kind;
            switch (kind)
            {
                case ScriptCommandKind.Press:
                case ScriptCommandKind.Move:
                case ScriptCommandKind.Release:
                    w.Word(Verb(kind));
                    w.Number(_e.x);
                    w.Number(_e.y);
                    break;
                // Written with its name even when there is none, as a script says it; a tap reads back as a script's "key NAME".
                case ScriptCommandKind.Click:
                    w.Word("click");
                    w.Word(_e.name ?? "");
                    break;
                case ScriptCommandKind.KeyTap:
                    w.Word("key");
                    w.Word(_e.name ?? "");
                    break;
                // Commands written as a verb and a name, as the keys are ("keydown left").
                case ScriptCommandKind.KeyDown:
                case ScriptCommandKind.KeyUp:
                    w.Word(Verb(kind));
                    if (_e.name != null) w.Word(_e.name);
                    break;
                default:
                    w.Word(Verb(kind));
                    break;
            }
        }
        _length = w.length;
        return w.fits;
    }

    static string Verb(ScriptCommandKind _kind) => _kind switch
    {
        ScriptCommandKind.Press => "press",
        ScriptCommandKind.Move => "move",
        ScriptCommandKind.Release => "release",
        ScriptCommandKind.Click => "click",
        ScriptCommandKind.KeyBack => "key back",
        ScriptCommandKind.FocusLost => "focus lost",
        ScriptCommandKind.FocusGained => "focus gained",
        ScriptCommandKind.Background => "background",
        ScriptCommandKind.Foreground => "foreground",
        ScriptCommandKind.Quit => "quit",
        ScriptCommandKind.KeyDown => "keydown",
        ScriptCommandKind.KeyUp => "keyup",
        ScriptCommandKind.KeyTap => "key",
        _ => throw new ArgumentOutOfRangeException(nameof(_kind)),
    };

    /// <summary>Words after the frame, each after a space, into a span; <c>fits</c> turns false once one does not.</summary>
    ref struct LineWriter
    {
        readonly Span<char> _to;
        public int length;
        public bool fits;

        public LineWriter(Span<char> _to)
        {
            this._to = _to;
            length = 0;
            fits = true;
        }

        public void Frame(int _frame)
        {
            if (!_frame.TryFormat(_to[length..], out var n, default, CultureInfo.InvariantCulture)) { fits = false; return; }
            length += n;
        }

        public void Word(string _word)
        {
            if (!fits) return;
            if (length + 1 + _word.Length > _to.Length) { fits = false; return; }
            _to[length++] = ' ';
            _word.AsSpan().CopyTo(_to[length..]);
            length += _word.Length;
        }

        public void Number(float _v)
        {
            if (!fits) return;
            if (length + 1 > _to.Length) { fits = false; return; }
            _to[length] = ' ';
            if (!_v.TryFormat(_to[(length + 1)..], out var n, "R", CultureInfo.InvariantCulture)) { fits = false; return; }
            length += 1 + n;
        }
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return Text(At(i));
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
