namespace Twofold.Desktop.Tests.Host;

/// <summary>
/// A test that opens a real window: reported as skipped where there is no display, so that it never
/// passes without having run. Under CI the display is taken as given, and a missing one fails the test.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string noDisplay = "no display: run under xvfb-run -a";

    public WindowFactAttribute()
    {
        if (!DisplayAvailable()) Skip = noDisplay;
    }

    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
}

/// <summary>A test of Linux behaviour (X11 and Wayland variables): skipped on other systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.DisplayAvailable()) Skip = WindowFactAttribute.noDisplay;
    }
}

/// <summary>A test that drives the window through the X server (XTest's synthetic mouse): skipped without an X display.</summary>
public sealed class XDisplayFactAttribute : FactAttribute
{
    public XDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: run under xvfb-run -a";
    }
}
