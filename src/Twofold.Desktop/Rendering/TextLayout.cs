using System.Numerics;
using System.Text;
using Raylib_cs;
using Twofold.Runtime.UI;
using TfColor = Twofold.Runtime.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// A rich text laid out once in a font's own pixel size: lines of coloured runs with their offsets.
/// Drawing scales it; nothing is measured or encoded per frame.
/// </summary>
sealed class TextLayout
{
    public sealed class Run
    {
        public Run(byte[] _utf8, string _text, float _x, float _width, TfColor? _color)
        {
            Utf8 = _utf8;
            text = _text;
            x = _x;
            Width = _width;
            color = _color;
        }

        /// <summary>Null-terminated UTF-8, ready for raylib.</summary>
        public byte[] Utf8 { get; private set; }
        /// <summary>The run's text; empty in a layout refilled from characters, which is drawn from its bytes.</summary>
        public readonly string text;
        public readonly float x;
        public float Width { get; private set; }
        public readonly TfColor? color;

        internal unsafe void Refill(Font _font, float _size, ReadOnlySpan<char> _chars)
        {
            var n = Encoding.UTF8.GetByteCount(_chars);
            if (Utf8.Length < n + 1) Utf8 = new byte[Math.Max(32, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(n + 1)))];
            Encoding.UTF8.GetBytes(_chars, Utf8);
            Utf8[n] = 0;
            fixed (byte* p = Utf8) Width = Raylib.MeasureTextEx(_font, (sbyte*)p, _size, 0).X;
        }
    }

    public sealed class Line
    {
        public Line(Run[] _runs, float _width) { runs = _runs; Width = _width; }
        public readonly Run[] runs;
        public float Width { get; internal set; }
    }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float lineSpacing = 1.12f;

    TextLayout(Line[] _lines, float _width, float _size)
    {
        lines = _lines;
        Width = _width;
        size = _size;
    }

    public readonly Line[] lines;
    /// <summary>Widest line, in pixels at <see cref="size"/>.</summary>
    public float Width { get; private set; }
    /// <summary>The font size the layout was measured at.</summary>
    public readonly float size;

    /// <summary>
    /// One line of plain characters in a font, to be refilled in place whenever they change: a label that
    /// counts makes no new layout, run or string for each new number.
    /// </summary>
    public static TextLayout Plain(Font _font) =>
        new(new[] { new Line(new[] { new Run(new byte[32], "", 0f, 0f, null) }, 0f) }, 0f, _font.BaseSize);

    /// <summary>Lays these characters out again in a layout made by <see cref="Plain"/>.</summary>
    public void Refill(Font _font, ReadOnlySpan<char> _chars)
    {
        var line = lines[0];
        var run = line.runs[0];
        run.Refill(_font, size, _chars);
        line.Width = run.Width;
        Width = run.Width;
    }

    /// <summary>Height of the block in pixels at <see cref="size"/>.</summary>
    public float Height => lines.Length == 0 ? 0 : size * (1 + (lines.Length - 1) * lineSpacing);

    /// <summary>
    /// Lays the text out, breaking its lines at spaces wherever they would grow wider than
    /// <paramref name="_maxWidth"/> (in pixels at the font's own size); a single word wider than that
    /// keeps a line of its own.
    /// </summary>
    public static unsafe TextLayout BuildWrapped(Font _font, string _text, float _maxWidth)
    {
        var size = (float)_font.BaseSize;
        var lines = new List<Line>();
        var widest = 0f;
        var runs = new List<Run>();
        var x = 0f;
        float Measure(string _s)
        {
            var bytes = Encode(_s);
            fixed (byte* p = bytes) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, 0).X;
        }
        void EndLine()
        {
            lines.Add(new Line(runs.ToArray(), x));
            widest = MathF.Max(widest, x);
            runs.Clear();
            x = 0f;
        }
        foreach (var line in RichText.Parse(_text))
        {
            foreach (var src in line.Runs)
            {
                // Word by word, each with the space before it; a run starts again at every break.
                var piece = new StringBuilder();
                var pieceWidth = 0f;
                var start = x;
                foreach (var word in SplitKeepingSpaces(src.Text))
                {
                    var w = Measure(word);
                    if (x + w > _maxWidth && (x > 0f || piece.Length > 0) && word.TrimStart().Length > 0)
                    {
                        if (piece.Length > 0) runs.Add(new Run(Encode(piece.ToString()), piece.ToString(), start, pieceWidth, src.Color));
                        EndLine();
                        var bare = word.TrimStart();
                        piece.Clear().Append(bare);
                        pieceWidth = Measure(bare);
                        start = 0f;
                        x = pieceWidth;
                        continue;
                    }
                    piece.Append(word);
                    pieceWidth += w;
                    x += w;
                }
                if (piece.Length > 0) runs.Add(new Run(Encode(piece.ToString()), piece.ToString(), start, pieceWidth, src.Color));
            }
            EndLine();
        }
        return new TextLayout(lines.ToArray(), widest, size);
    }

    /// <summary>"a bc  d" as "a", " bc", "  d": every word with the spaces before it.</summary>
    static IEnumerable<string> SplitKeepingSpaces(string _s)
    {
        var from = 0;
        for (var i = 1; i <= _s.Length; i++)
        {
            if (i < _s.Length && !(_s[i] == ' ' && _s[i - 1] != ' ')) continue;
            yield return _s[from..i];
            from = i;
        }
    }

    public static unsafe TextLayout Build(Font _font, string _text)
    {
        var size = (float)_font.BaseSize;
        var parsed = RichText.Parse(_text);
        var lines = new Line[parsed.Count];
        var widest = 0f;
        for (var i = 0; i < parsed.Count; i++)
        {
            var src = parsed[i].Runs;
            var runs = new Run[src.Count];
            var x = 0f;
            for (var k = 0; k < src.Count; k++)
            {
                var bytes = Encode(src[k].Text);
                float w;
                fixed (byte* p = bytes) w = Raylib.MeasureTextEx(_font, (sbyte*)p, size, 0).X;
                runs[k] = new Run(bytes, src[k].Text, x, w, src[k].Color);
                x += w;
            }
            lines[i] = new Line(runs, x);
            widest = MathF.Max(widest, x);
        }
        return new TextLayout(lines, widest, size);
    }

    static byte[] Encode(string _s)
    {
        var n = Encoding.UTF8.GetByteCount(_s);
        var b = new byte[n + 1];
        Encoding.UTF8.GetBytes(_s, 0, _s.Length, b, 0);
        return b;
    }

    /// <summary>Draws the block with its top-left corner at a window point, <paramref name="_px"/> pixels per line.</summary>
    public unsafe void Draw(Font _font, Vector2 _topLeft, float _px, TextAlign _align, float _boxWidth, TfColor _color, float _alpha, Vector2 _offset, bool _forceColor, Func<TfColor, TfColor>? _runColor = null)
    {
        var k = _px / size;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var lx = _align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => _boxWidth - line.Width * k,
                _ => (_boxWidth - line.Width * k) * 0.5f,
            };
            var y = _topLeft.Y + i * _px * lineSpacing + _offset.Y;
            for (var r = 0; r < line.runs.Length; r++)
            {
                var run = line.runs[r];
                var tagged = run.color is { } rc && _runColor != null ? _runColor(rc) : run.color;
                var c = _forceColor ? _color : RichText.ResolveColor(tagged, _color);
                var pos = new Vector2(_topLeft.X + lx + run.x * k + _offset.X, y);
                fixed (byte* p = run.Utf8)
                    Raylib.DrawTextEx(_font, (sbyte*)p, pos, _px, 0, RenderKit.ToRl(c, _alpha));
            }
        }
    }
}
