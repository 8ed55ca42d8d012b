/*
 * Checks the fitting of the 1080 by 1920 game canvas into a window of another shape, and the
 * mapping of points between the two. Each test gets a box from Letterbox.Fit and then looks at its
 * edges or sends points through it.
 */
using System.Numerics;
using Twofold.Desktop;

namespace Twofold.Desktop.Tests.Host;

public sealed class LetterboxTests
{
    [Fact]
    public void A_wide_window_gets_bars_left_and_right_and_a_full_height_canvas()
    {
        // The smaller ratio decides: 960 / 1920 = 0.5 against 1600 / 1080 = 1.48. The canvas is
        // then 540 wide, with 530 left on each side.
        var box = Letterbox.Fit(GameCanvas.Size, 1600, 960);
        Assert.Equal(960f, box.Height, 3);
        Assert.Equal(540f, box.Width, 3);
        Assert.Equal((1600f - 540f) / 2f, box.X, 3);
        Assert.Equal(0f, box.Y, 3);
        Assert.Equal(0.5f, box.Scale, 4);
    }

    [Fact]
    public void A_tall_window_gets_bars_above_and_below()
    {
        var box = Letterbox.Fit(GameCanvas.Size, 540, 1200);
        Assert.Equal(540f, box.Width, 3);
        Assert.Equal(960f, box.Height, 3);
        Assert.Equal(120f, box.Y, 3);
    }

    [Fact]
    public void Window_corners_of_the_canvas_map_to_canvas_corners_with_y_up()
    {
        var box = Letterbox.Fit(GameCanvas.Size, 1600, 960);
        // Window y grows downwards and canvas y upwards, so the box's lower edge (Y + Height) has
        // to come out as canvas y 0.
        var bottomLeft = box.WindowToCanvas(new Vector2(box.X, box.Y + box.Height));
        var topRight = box.WindowToCanvas(new Vector2(box.X + box.Width, box.Y));
        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(0f, bottomLeft.Y, 2);
        Assert.Equal(1080f, topRight.X, 2);
        Assert.Equal(1920f, topRight.Y, 2);
    }

    [Fact]
    public void Canvas_to_window_and_back_returns_the_same_point()
    {
        var box = Letterbox.Fit(GameCanvas.Size, 733, 911);
        var p = new Vector2(321.5f, 1402.25f);
        var back = box.WindowToCanvas(box.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
    }

    [Fact]
    public void A_point_in_a_bar_is_outside_the_canvas()
    {
        var box = Letterbox.Fit(GameCanvas.Size, 1600, 960);
        Assert.False(box.ContainsWindowPoint(new Vector2(10, 480)));
        Assert.True(box.ContainsWindowPoint(new Vector2(800, 480)));
        // The left bar ends at 530, so window x 10 maps to (10 - 530) / 0.5 = -1040, which
        // clamping brings to 0.
        var clamped = box.ClampToCanvas(box.WindowToCanvas(new Vector2(10, 480)));
        Assert.Equal(0f, clamped.X);
    }
}
