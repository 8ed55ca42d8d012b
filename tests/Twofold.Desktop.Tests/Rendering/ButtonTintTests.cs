/*
 * Checks how UiRenderer.Tinted changes a button's colour with the pointer's state: an opaque
 * colour shifts in brightness, while a fully transparent one gains some alpha.
 */
using Twofold.Desktop.Rendering;
using TfColor = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class ButtonTintTests
{
    static readonly TfColor _blue = TfColor.FromHex("#3A86FF");

    /// <summary>
    /// The weights add up to 1, so white gives 1 and the 0.05 margins below are a twentieth of the
    /// full range.
    /// </summary>
    static float Luma(TfColor _c) => 0.3f * _c.R + 0.59f * _c.G + 0.11f * _c.B;

    [Fact]
    public void AHoveredButton_IsLighter_AndAPressedOneDarker_ThanAtRest()
    {
        var rest = UiRenderer.Tinted(_blue, UiRenderer.PointerState.None, true);
        var hover = UiRenderer.Tinted(_blue, UiRenderer.PointerState.Hovered, true);
        var pressed = UiRenderer.Tinted(_blue, UiRenderer.PointerState.Pressed, true);
        Assert.Equal(_blue, rest);
        Assert.True(Luma(hover) > Luma(rest) + 0.05f);
        Assert.True(Luma(pressed) < Luma(rest) - 0.05f);
        Assert.Equal(_blue.A, hover.A);
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.1f)]
    public void AClearPanel_LikeATextLink_GetsAFaintPlate_SoItStillAnswersThePointer(bool _pressed, float _alpha)
    {
        var state = _pressed ? UiRenderer.PointerState.Pressed : UiRenderer.PointerState.Hovered;
        // With an alpha of 0 a change of brightness alone would not be seen.
        var link = UiRenderer.Tinted(new TfColor(1, 1, 1, 0), state, true);
        Assert.Equal(_alpha, link.A, 3);
    }
}
