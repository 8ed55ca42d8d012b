namespace Twofold.Runtime;

/// <summary>What the game may ask of the window it is shown in.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }
    void ToggleFullscreen();

    /// <summary>Writes the next frame drawn to a PNG; the outcome lands in the request a frame or so later.</summary>
    void RequestScreenshot(ScreenshotRequest _request);
}

/// <summary>One screenshot asked of the window; the window fills in the outcome.</summary>
public sealed class ScreenshotRequest
{
    public ScreenshotRequest(string _path) { Path = _path; }

    public string Path { get; }
    public bool done;
    public bool ok;
    /// <summary>Why it failed, when it did.</summary>
    public string? error;
}
