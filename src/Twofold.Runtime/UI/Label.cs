namespace Twofold.Runtime.UI;

/// <summary>
/// Rich text on the canvas: &lt;color=…&gt;…&lt;/color&gt;, line breaks, and style tags that are dropped.
/// Text in a colour tag keeps that colour; its alpha never exceeds the label's, so fading the label fades it all.
/// </summary>
public sealed class Label : Component
{
    string? _text = "";
    char[] _chars = Array.Empty<char>();
    int _length;
    bool _fromChars;
    bool _plainChars;

    /// <summary>
    /// What the label shows. A text set with <see cref="SetText(ReadOnlySpan{char})"/> becomes a string only
    /// when something asks for it here; the canvas draws it from its characters.
    /// </summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            var t = value ?? "";
            if (!_fromChars && ReferenceEquals(t, _text)) return;
            _text = t;
            _fromChars = false;
            _plainChars = false;
            Version++;
        }
    }

    /// <summary>
    /// Shows these characters, copied into the label's own buffer: a score that changes every merge makes
    /// no string. The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> _value)
    {
        if (_value.SequenceEqual(Chars)) return;
        if (_chars.Length < _value.Length) _chars = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_value.Length))];
        _value.CopyTo(_chars);
        _length = _value.Length;
        _text = null;
        _fromChars = true;
        // Markup and line breaks go through the rich-text parser, which needs a string.
        _plainChars = _value.IndexOfAny('<', '\\', '\n') < 0;
        Version++;
    }

    /// <summary>What the label shows, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : (_text ?? "").AsSpan();

    /// <summary>Set from characters with no markup or line breaks, so they can be drawn as they are.</summary>
    public bool IsPlainChars => _plainChars;

    /// <summary>Goes up whenever the text changes, so drawing can keep what it made for the last one.</summary>
    public int Version { get; private set; }

    public Color color = Color.white;
    public float fontSize = 48f;
    public TextAlign align = TextAlign.Center;
    public bool outline;
    /// <summary>
    /// Breaks its lines at spaces where they would run past the box, as measured in the font it is drawn
    /// with, and gets smaller only when even the broken lines do not fit the box's height.
    /// </summary>
    public bool wrap;
    /// <summary>Labels let the pointer through unless asked to catch it.</summary>
    public bool raycastTarget;
    /// <summary>
    /// The shade a tagged colour is drawn in on this label, so a named colour of the text (say, green) can
    /// read on the label's own background; null draws tagged colours as they are.
    /// </summary>
    public Func<Color, Color>? runColor;

    string? _parsedText;
    IReadOnlyList<RichTextLine> _lines = Array.Empty<RichTextLine>();

    /// <summary>The parsed lines of <see cref="Text"/>; parsed again only when the text changes.</summary>
    public IReadOnlyList<RichTextLine> Lines
    {
        get
        {
            var t = Text ?? "";
            if (!ReferenceEquals(t, _parsedText))
            {
                _lines = RichText.Parse(t);
                _parsedText = t;
            }
            return _lines;
        }
    }

    /// <summary>The text without tags, lines joined by '\n'.</summary>
    public string PlainText => RichText.StripTags(Text ?? "");
}
