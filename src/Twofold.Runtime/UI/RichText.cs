using System.Globalization;
using System.Text;

namespace Twofold.Runtime.UI;

/// <summary>A stretch of text in one colour; a null colour means the label's own.</summary>
public readonly record struct RichTextRun(string Text, Color? Color);

/// <summary>One line of rich text, as runs in reading order; an empty line has no runs.</summary>
public sealed class RichTextLine
{
    internal RichTextLine(RichTextRun[] _runs, string _text)
    {
        Runs = _runs;
        Text = _text;
    }

    public IReadOnlyList<RichTextRun> Runs { get; }
    /// <summary>The line's text without tags.</summary>
    public string Text { get; }
}

/// <summary>
/// The markup our labels understand: &lt;color=#RGB|#RGBA|#RRGGBB|#RRGGBBAA|name&gt; … &lt;/color&gt; (nested),
/// line breaks as a newline, a backslash-n typed into the text, or &lt;br&gt;, and the style tags
/// b, i, u, s and size, which are dropped. Anything else in angle brackets is plain text.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex(0x000000), ["white"] = Hex(0xFFFFFF), ["red"] = Hex(0xFF0000),
        ["green"] = Hex(0x008000), ["blue"] = Hex(0x0000FF), ["yellow"] = Hex(0xFFFF00),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080), ["cyan"] = Hex(0x00FFFF), ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF), ["fuchsia"] = Hex(0xFF00FF), ["lime"] = Hex(0x00FF00),
        ["brown"] = Hex(0xA52A2A), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000), ["teal"] = Hex(0x008080), ["silver"] = Hex(0xC0C0C0),
        ["darkblue"] = Hex(0x0000A0), ["lightblue"] = Hex(0xADD8E6),
    };

    static readonly string[] _styleTags = { "b", "i", "u", "s" };

    static Color Hex(int _rgb) =>
        new(((_rgb >> 16) & 0xFF) / 255f, ((_rgb >> 8) & 0xFF) / 255f, (_rgb & 0xFF) / 255f, 1f);

    /// <summary>The lines of a rich text. Nothing is kept here: a label keeps the lines of its own text.</summary>
    public static IReadOnlyList<RichTextLine> Parse(string _text)
    {
        ArgumentNullException.ThrowIfNull(_text);
        return ParseUncached(_text);
    }

    /// <summary>The text without its tags, lines joined by '\n'.</summary>
    public static string StripTags(string _text)
    {
        var lines = Parse(_text);
        if (lines.Count == 1) return lines[0].Text;
        var sb = new StringBuilder();
        for (var i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(lines[i].Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The colour to draw a run in: its own, or the label's when it has none. A run's alpha is
    /// capped by the label's, so fading a label fades its coloured words with it.
    /// </summary>
    public static Color ResolveColor(Color? _runColor, Color _labelColor)
    {
        if (_runColor is not { } c) return _labelColor;
        return c.WithAlpha(MathF.Min(c.A, _labelColor.A));
    }

    /// <summary>A colour value as written in a tag: #RGB, #RGBA, #RRGGBB, #RRGGBBAA or a name.</summary>
    public static bool TryParseColor(string _value, out Color _color)
    {
        _color = default;
        var v = _value.Trim().Trim('"', '\'');
        if (v.Length == 0) return false;
        if (v[0] != '#') return _named.TryGetValue(v, out _color);
        var hex = v.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits)) return false;
        if (hex.Length <= 4)
        {
            // Short forms repeat each digit: #F80 is #FF8800.
            float D(int _shift) => ((bits >> _shift) & 0xF) * 17 / 255f;
            _color = hex.Length == 3 ? new Color(D(8), D(4), D(0), 1f) : new Color(D(12), D(8), D(4), D(0));
            return true;
        }
        float B(int _shift) => ((bits >> _shift) & 0xFF) / 255f;
        _color = hex.Length == 6 ? new Color(B(16), B(8), B(0), 1f) : new Color(B(24), B(16), B(8), B(0));
        return true;
    }

    static RichTextLine[] ParseUncached(string _text)
    {
        var lines = new List<RichTextLine>();
        var runs = new List<RichTextRun>();
        var colours = new List<Color>();
        var run = new StringBuilder();
        var line = new StringBuilder();
        Color? runColour = null;

        Color? Current() => colours.Count == 0 ? null : colours[^1];

        void FlushRun()
        {
            if (run.Length == 0) return;
            var s = run.ToString();
            runs.Add(new RichTextRun(s, runColour));
            line.Append(s);
            run.Clear();
        }

        void BreakLine()
        {
            FlushRun();
            lines.Add(new RichTextLine(runs.ToArray(), line.ToString()));
            runs.Clear();
            line.Clear();
        }

        void Emit(char _c)
        {
            var colour = Current();
            if (run.Length > 0 && colour != runColour) FlushRun();
            runColour = colour;
            run.Append(_c);
        }

        var i = 0;
        while (i < _text.Length)
        {
            var c = _text[i];
            if (c == '\r')
            {
                if (i + 1 < _text.Length && _text[i + 1] == '\n') i++;
                BreakLine();
                i++;
                continue;
            }
            if (c == '\n')
            {
                BreakLine();
                i++;
                continue;
            }
            if (c == '\\' && i + 1 < _text.Length && _text[i + 1] == 'n')
            {
                BreakLine();
                i += 2;
                continue;
            }
            if (c == '<')
            {
                var close = _text.IndexOf('>', i + 1);
                if (close > i && TryTag(_text.AsSpan(i + 1, close - i - 1), colours, out var isBreak))
                {
                    if (isBreak) BreakLine();
                    i = close + 1;
                    continue;
                }
            }
            Emit(c);
            i++;
        }
        BreakLine();
        return lines.ToArray();
    }

    /// <summary>Applies one tag's effect; false when it is not a tag we know, so it shows as text.</summary>
    static bool TryTag(ReadOnlySpan<char> _body, List<Color> _colours, out bool _isBreak)
    {
        _isBreak = false;
        // "a < b > c" is a comparison, not a tag: tags start right after the bracket.
        var tag = _body;
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1])) return false;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            _isBreak = true;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag is dropped; it has nothing to undo.
            if (_colours.Count > 0) _colours.RemoveAt(_colours.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(tag[6..].ToString(), out var colour)) return false;
            _colours.Add(colour);
            return true;
        }
        var name = tag[0] == '/' ? tag[1..] : tag;
        foreach (var s in _styleTags)
            if (name.Equals(s, StringComparison.OrdinalIgnoreCase)) return true;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && tag[0] == '/') return true;
        if (name.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
