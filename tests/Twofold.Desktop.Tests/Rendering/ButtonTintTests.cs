/*
 * Checks how UiRenderer.Tinted changes a button's colour for each pointer state, by comparing
 * brightness for a solid colour and alpha for a clear one.
 */
using Twofold.Desktop.Rendering;
using TfColor = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class ButtonTintTests
{
    static readonly TfColor blue = TfColor.FromHex("#3A86FF");

    /// <summary>
    /// Weighted brightness; the weights add up to 1, so a grey of 0.5 gives 0.5 and the margins of
    /// 0.05 below are a twentieth of the full range.
    /// </summary>
    static float Luma(TfColor _c) => 0.3f * _c.r + 0.59f * _c.g + 0.11f * _c.b;

    [Fact]
    public void AHoveredButton_IsLighter_AndAPressedOneDarker_ThanAtRest()
    {
        var rest = UiRenderer.Tinted(blue, UiRenderer.PointerState.None, true);
        var hover = UiRenderer.Tinted(blue, UiRenderer.PointerState.Hovered, true);
        var pressed = UiRenderer.Tinted(blue, UiRenderer.PointerState.Pressed, true);
        Assert.Equal(blue, rest);
        Assert.True(Luma(hover) > Luma(rest) + 0.05f);
        Assert.True(Luma(pressed) < Luma(rest) - 0.05f);
        Assert.Equal(blue.a, hover.a);
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.1f)]
    public void AClearPanel_LikeATextLink_GetsAFaintPlate_SoItStillAnswersThePointer(bool _pressed, float _alpha)
    {
        var state = _pressed ? UiRenderer.PointerState.Pressed : UiRenderer.PointerState.Hovered;
        // With an alpha of 0, a change to the colour channels alone would stay invisible, so the
        // alpha itself must rise.
        var link = UiRenderer.Tinted(new TfColor(1, 1, 1, 0), state, true);
        Assert.Equal(_alpha, link.a, 3);
    }
}
