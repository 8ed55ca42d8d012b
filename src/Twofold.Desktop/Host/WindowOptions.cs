using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>How the raylib back end opens its window, and what the game hands it to show and play.</summary>
public sealed class WindowOptions
{
    public string title = "Twofold";
    /// <summary>Window size in pixels; 0 fits a portrait window to the monitor.</summary>
    public int windowWidth;
    public int windowHeight;
    public bool vsync = true;
    public int targetFps = 60;
    /// <summary>Opens the sound device and preloads the game's sounds.</summary>
    public bool sound;
    /// <summary>Opens the window where it was last time, and remembers it for the next (window.json in the data folder).</summary>
    public bool rememberWindow;
    /// <summary>The pictures the scene's images name; without them every image is a plain panel.</summary>
    public IIconArt? icons;
    /// <summary>The colour of the rounded square in the window's icon.</summary>
    public Color iconColor = Color.white;
    /// <summary>The clips the sound device loads before the first frame (effects, then music); made when first asked for.</summary>
    public Func<(IReadOnlyList<AudioClip> effects, IReadOnlyList<AudioClip> music)>? sounds;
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
    public double AverageWorkMs => frames == 0 ? 0 : totalWorkMs / frames;
    public double AverageDrawMs => frames == 0 ? 0 : totalDrawMs / frames;
    public double AverageFrameMs => frames <= 1 ? 0 : totalFrameMs / (frames - 1);
}
