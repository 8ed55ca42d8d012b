/*
 * Checks how label markup is split into lines and coloured runs, which tags are dropped and which
 * stay as text, and how a run's colour combines with the label's. Describe turns the result of
 * Parse into short strings, so that a test row can state lines, runs and colours at once.
 * StripTags is tested for the bare text, and the last test checks that a Label keeps its parsed
 * lines until its text changes.
 */
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class RichTextTests
{
    static readonly Color _red = new(1, 0, 0, 1);
    static readonly Color _green = new(0, 1, 0, 1);

    /// <summary>Lines as "text|colour;text|colour", colour "-" for the label's own.</summary>
    static string[] Describe(string _text) => RichText.Parse(_text)
        .Select(_l => string.Join(";", _l.Runs.Select(_r => $"{_r.Text}|{Hex(_r.Color)}")))
        .ToArray();

    /// <summary>
    /// A run without a colour gives "-", which keeps it apart from one set to white. Channels are
    /// rounded, not cut off, so that 80 in a tag comes back as 80 after its trip through a float.
    /// </summary>
    static string Hex(Color? _c) => _c is not { } c ? "-"
        : $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    /// <summary>
    /// Short forms double each digit: F80 reads as FF8800 and F808 as FF880088. Without alpha
    /// digits the colour is opaque, and names may be quoted or in any mix of case.
    /// </summary>
    [Theory]
    [InlineData("Best: 12", new[] { "Best: 12|-" })]
    [InlineData("<color=#FF0000>+32</color>", new[] { "+32|FF0000FF" })]
    [InlineData("x <color=#00ff0080>half</color> y", new[] { "x |-;half|00FF0080; y|-" })]
    [InlineData("<color=#F80>s</color>", new[] { "s|FF8800FF" })]
    [InlineData("<color=#F808>s</color>", new[] { "s|FF880088" })]
    [InlineData("<color=red>a</color><color=\"orange\">b</color>", new[] { "a|FF0000FF;b|FFA500FF" })]
    [InlineData("<COLOR=Yellow>k</COLOR>", new[] { "k|FFFF00FF" })]
    public void ColourTags_SetTheColourOfTheirRun(string _text, string[] _expected)
    {
        Assert.Equal(_expected, Describe(_text));
    }

    [Fact]
    public void ColourTags_Nest_AndClosingRestoresTheOuterColour()
    {
        // After the inner tag closes, "c" is red again and not uncoloured, so open colours have to
        // be remembered as a stack.
        Assert.Equal(new[] { "a|FF0000FF;b|00FF00FF;c|FF0000FF;d|-" },
            Describe("<color=red>a<color=#00FF00>b</color>c</color>d"));
    }

    [Fact]
    public void AdjacentRunsOfOneColour_AreMerged()
    {
        // The two tags spell the same colour differently, so runs must be merged by colour value
        // and not by tag text.
        Assert.Equal(new[] { "ab|FF0000FF" }, Describe("<color=red>a</color><color=#FF0000>b</color>"));
    }

    /// <summary>
    /// A typed backslash and n breaks a line just as a real newline does, and a carriage return
    /// with its newline is one break, not two. A break at the end opens an empty last line, and
    /// empty text still gives one line without runs.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a|-", "b|-" })]
    [InlineData("a\\nb", new[] { "a|-", "b|-" })]
    [InlineData("a\r\nb", new[] { "a|-", "b|-" })]
    [InlineData("a<br>b", new[] { "a|-", "b|-" })]
    [InlineData("a\n\nb", new[] { "a|-", "", "b|-" })]
    [InlineData("a\n", new[] { "a|-", "" })]
    [InlineData("", new[] { "" })]
    public void LineBreaks_SplitLines_AndEmptyLinesHaveNoRuns(string _text, string[] _expected)
    {
        Assert.Equal(_expected, Describe(_text));
    }

    [Fact]
    public void Colour_CarriesAcrossALineBreak()
    {
        Assert.Equal(new[] { "New|FF0000FF", "Best|FF0000FF;!|-" }, Describe("<color=red>New\nBest</color>!"));
    }

    /// <summary>
    /// A colour tag whose value can't be read, such as one with five digits or an unknown name,
    /// stays as text. A closing colour tag is dropped even so, whether or not a valid one was open.
    /// </summary>
    [Theory]
    [InlineData("<b>Best</b>: <size=40>12</size>", "Best: 12")]
    [InlineData("<i>x</i><u>y</u><s>z</s>", "xyz")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<3", "<3")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x")]
    [InlineData("stray</color> end", "stray end")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    public void StyleTagsAreDropped_AndAnythingUnknownStaysAsText(string _text, string _plain)
    {
        Assert.Equal(_plain, RichText.StripTags(_text));
    }

    [Fact]
    public void StripTags_JoinsLinesWithNewlines()
    {
        Assert.Equal("New\nBest", RichText.StripTags("<color=red>New</color>\\nBest"));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void RunColour_KeepsItsHue_ButNeverOutshinesTheLabelsAlpha(float _runAlpha, float _labelAlpha, float _expected)
    {
        var c = RichText.ResolveColor(_red.WithAlpha(_runAlpha), Color.white.WithAlpha(_labelAlpha));
        Assert.Equal(_red.WithAlpha(_expected), c);
        // A run without its own colour takes the label's colour whole, alpha included.
        Assert.Equal(_green.WithAlpha(0.3f), RichText.ResolveColor(null, _green.WithAlpha(0.3f)));
    }

    [Fact]
    public void LabelLines_AreParsedOnce_AndAgainOnlyWhenTheTextChanges()
    {
        using var scene = new Scene();
        var label = scene.CreateObject("score").AddComponent<Label>();
        label.Text = "<color=red>12</color>";
        var first = label.Lines;

        // Reading the lines again must hand back the stored result, since parsing each time would
        // allocate.
        Assert.Equal(0, Allocations.Steady(() => { for (var i = 0; i < 100; i++) _ = label.Lines; }));
        Assert.Same(first, label.Lines);

        label.Text = "13";
        Assert.Equal("13", label.Lines[0].Text);
        Assert.Equal("13", label.PlainText);
    }
}
