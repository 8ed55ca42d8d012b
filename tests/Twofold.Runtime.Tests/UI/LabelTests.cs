using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

/// <summary>A label set from characters: a counter shown without a string per value.</summary>
public sealed class LabelTests
{
    static Label NewLabel(Scene _scene) => _scene.CreateObject("Label").AddComponent<Label>();

    [Fact]
    public void SetText_ShowsTheCharacters_AndANewNumberAllocatesNothing()
    {
        using var scene = new Scene();
        var label = NewLabel(scene);
        Span<char> buf = stackalloc char[32];
        label.SetText("0000000000");
        var v0 = label.Version;

        // Warm: the label's buffer is already long enough for every number below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var score = 1000L; score < 1100; score++)
        {
            score.TryFormat(buf, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(buf[..n]);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(v0 + 100, label.Version);
        Assert.True(label.Chars.SequenceEqual("1099"));
        Assert.True(label.IsPlainChars);
        // Asked for, the text is a string like any other, and it stays the same string until it changes.
        Assert.Equal("1099", label.Text);
        Assert.Same(label.Text, label.Text);
        Assert.Equal("1099", label.PlainText);
    }

    [Fact]
    public void TheSameCharactersAgain_ChangeNothing_AndAStringAssignedAfterwardsWins()
    {
        using var scene = new Scene();
        var label = NewLabel(scene);
        label.SetText("x2");
        var v = label.Version;
        var shown = label.Text;
        label.SetText("x2");
        Assert.Equal(v, label.Version);
        Assert.Same(shown, label.Text);

        label.Text = "Tap to play";
        Assert.False(label.IsPlainChars);
        Assert.True(label.Chars.SequenceEqual("Tap to play"));
        Assert.True(label.Version > v);

        // Back to characters that match what the string showed: nothing new to draw.
        var v2 = label.Version;
        label.SetText("Tap to play");
        Assert.Equal(v2, label.Version);
        label.SetText("");
        Assert.Equal("", label.Text);
        Assert.True(label.Chars.IsEmpty);
    }

    /// <summary>Markup and line breaks set as characters are still read as markup; only plain ones skip the parser.</summary>
    [Theory]
    [InlineData("Best: 12", true, "Best: 12")]
    [InlineData("<color=#FF0000>+32</color>", false, "+32")]
    [InlineData("two\nlines", false, "two\nlines")]
    [InlineData("typed\\nbreak", false, "typed\nbreak")]
    public void CharactersWithMarkup_AreParsedAsTheSameStringWouldBe(string _chars, bool _plain, string _plainText)
    {
        using var scene = new Scene();
        var label = NewLabel(scene);
        label.SetText(_chars.AsSpan());
        Assert.Equal(_plain, label.IsPlainChars);
        Assert.Equal(_plainText, label.PlainText);
        Assert.Equal(RichText.Parse(_chars).Count, label.Lines.Count);
    }
}
