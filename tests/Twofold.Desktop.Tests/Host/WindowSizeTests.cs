/*
 * Checks the portrait window size that RaylibBackend.PortraitSize picks for a monitor.
 */
using Twofold.Desktop;

namespace Twofold.Desktop.Tests.Host;

public sealed class WindowSizeTests
{
    [Fact]
    public void The_window_takes_85_percent_of_the_monitor_height_in_portrait()
    {
        // 1080 * 0.85 = 918, and 918 * 1080 / 1920 = 516.4, which becomes 516.
        var (w, h) = RaylibBackend.PortraitSize(GameCanvas.Size, 1920, 1080);
        Assert.Equal(918, h);
        Assert.Equal(516, w);
    }

    [Fact]
    public void A_narrow_monitor_limits_the_width_and_keeps_the_aspect()
    {
        var (w, h) = RaylibBackend.PortraitSize(GameCanvas.Size, 400, 2000);
        Assert.True(w <= 380);
        Assert.Equal(1920f / 1080f, h / (float)w, 1);
    }
}
