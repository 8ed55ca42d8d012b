namespace Twofold.Desktop;

/// <summary>How the window host runs a scene.</summary>
public sealed class WindowHostOptions
{
    public string title = "Twofold";
    /// <summary>Stop after this many frames (checks and screenshots); null runs until the window closes.</summary>
    public int? frames;
    /// <summary>PNG written after the last frame.</summary>
    public string? screenshotPath;
    /// <summary>Window size in pixels; 0 fits a portrait window to the monitor.</summary>
    public int windowWidth;
    public int windowHeight;
    /// <summary>Advance every frame by exactly 1/60 s instead of the measured time (repeatable captures).</summary>
    public bool fixedTimeStep;
    public bool vsync = true;
    public int targetFps = 60;
    /// <summary>Called before each scene step, before the mouse is read (a script feeds input here).</summary>
    public Action? beforeStep;
    /// <summary>The pointer comes from a script: the mouse is not read.</summary>
    public bool scriptedInput;
    /// <summary>Called after each scene step: the sound device drains the scene's audio requests here.</summary>
    public Action? afterStep;
    /// <summary>Drawn after everything else each frame, over the UI.</summary>
    public Action<IOverlayCanvas>? overlay;
    /// <summary>Called once the window and the renderer exist, before the first frame.</summary>
    public Action? afterInit;
    /// <summary>Called before the window closes, while the GPU and audio can still be released.</summary>
    public Action? beforeClose;
    /// <summary>Where the one-line start-up failures go.</summary>
    public TextWriter? errorOutput;
    /// <summary>Filled in as frames run: the measured frame times (for a quick performance check).</summary>
    public FrameStats? stats;
}

/// <summary>Frame-time figures of a run, in milliseconds: the work before the buffer swap, and whole frames.</summary>
public sealed class FrameStats
{
    public int frames;
    public double totalWorkMs;
    public double maxWorkMs;
    public double totalDrawMs;
    /// <summary>Whole frames, swap and frame-rate wait included.</summary>
    public double totalFrameMs;
    public double maxFrameMs;
    /// <summary>Managed bytes the renderer allocated while drawing, counted after the first <see cref="warmupFrames"/> frames.</summary>
    public long drawAllocatedBytes;
    /// <summary>Frames after the warm-up in which drawing allocated at all.</summary>
    public int framesThatAllocated;
    public int warmupFrames = 30;
    public double averageWorkMs => frames == 0 ? 0 : totalWorkMs / frames;
    public double averageDrawMs => frames == 0 ? 0 : totalDrawMs / frames;
    public double averageFrameMs => frames <= 1 ? 0 : totalFrameMs / (frames - 1);
}
