namespace Twofold.Runtime.UI;

/// <summary>
/// Rich text on the canvas: &lt;color=…&gt;…&lt;/color&gt;, line breaks, and style tags that are dropped.
/// Text in a colour tag keeps that colour; its alpha never exceeds the label's, so fading the label fades it all.
/// </summary>
public sealed class Label : Component
{
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 48f;
    public TextAlign align = TextAlign.Center;
    public bool outline;
    /// <summary>Labels let the pointer through unless asked to catch it.</summary>
    public bool raycastTarget;
    /// <summary>
    /// The shade a tagged colour is drawn in on this label, so a named colour of the text (say, green) can
    /// read on the label's own background; null draws tagged colours as they are.
    /// </summary>
    public Func<Color, Color>? runColor;

    string? _parsedText;
    IReadOnlyList<RichTextLine> _lines = Array.Empty<RichTextLine>();

    /// <summary>The parsed lines of <see cref="text"/>; parsed again only when the text changes.</summary>
    public IReadOnlyList<RichTextLine> lines
    {
        get
        {
            var t = text ?? "";
            if (!ReferenceEquals(t, _parsedText))
            {
                _lines = RichText.Parse(t);
                _parsedText = t;
            }
            return _lines;
        }
    }

    /// <summary>The text without tags, lines joined by '\n'.</summary>
    public string plainText => RichText.StripTags(text ?? "");
}
