using System.Reflection;
using Twofold.Game.Board;
using Twofold.Game.Builder;
using Twofold.Game.Common;
using Twofold.Game.Host;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>
/// Where the game meets the window. The game's icons, colours and sounds are handed to the window here; the
/// renderer and the sound device draw and play only what they are given, and the back end knows no more of
/// the game than its host interface.
/// </summary>
public static class Program
{
    /// <summary>The game's icons, one set for the process, so those drawn ahead are the ones the window loads.</summary>
    static readonly IconArt _icons = new();

    /// <summary>The window options with what the game hands the window: its icons, its window icon's colour and its sounds.</summary>
    public static WindowOptions WithGameLook(WindowOptions _options)
    {
        _options.icons = _icons;
        _options.iconColor = Palette.cubeColors[0];
        _options.sounds = static () =>
        {
            var sounds = SoundLibrary.Get();
            return (sounds.Effects, sounds.Music);
        };
        return _options;
    }

    public static int Main(string[] _args)
    {
        StartupTrace.Mark("main");
        // The display's look is the longest step before the window, and needs nothing: it starts first,
        // unless the arguments plainly ask for no window. Every way out waits for it.
        if (!Array.Exists(_args, _a => _a is "--headless" or "--verify" or "-h" or "--help" or "--version")) DisplayProbe.Start();
        try
        {
            return Run(_args);
        }
        finally
        {
            DisplayProbe.Release();
        }
    }

    static int Run(string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("twofold: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.usage);
            return LaunchOptions.badArgumentsExitCode;
        }
        var o = parsed.Options!;
        if (o.help)
        {
            Console.WriteLine(LaunchOptions.usage);
            Console.WriteLine();
            Console.WriteLine(ScriptButtons.Describe([.. ScriptButtons.OfNewGame(), .. ScriptButtons.OfReplayEndCard()]));
            return 0;
        }
        if (o.version)
        {
            Console.WriteLine("twofold " + (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0"));
            return 0;
        }
        try
        {
            // The icons are drawn on worker threads while the scene is built and the window opens.
            if (!o.headless) Rendering.Renderer.Prepare(_icons);
            StartupTrace.Mark("prepared");
            if (o.authorLevels) return RunAuthoring(o);
            IHostBackend backend = o.headless
                ? new HeadlessBackend()
                : new RaylibBackend(WithGameLook(new WindowOptions
                {
                    windowWidth = o.windowWidth ?? 0,
                    windowHeight = o.windowHeight ?? 0,
                    sound = true,
                    // A run sized by hand or driven by a script keeps the player's own window as it was.
                    rememberWindow = o.windowWidth == null && o.scriptPath == null && o.screenshotPath == null,
                }));
            return GameHost.Run(o, backend, Console.Out, Console.Error);
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine("twofold: a graphics or sound library is missing (" + e.Message.Split('\n')[0] + "). On Debian: apt-get install " + RaylibBackend.DebianPackages + ".");
            return 1;
        }
    }

    static int RunAuthoring(LaunchOptions _o)
    {
        if (!ScriptDriver.TryLoad(_o.scriptPath, Console.Error, out var commands)) return LaunchOptions.badArgumentsExitCode;
        using var scene = new Scene(new SceneServices { seed = 1, faultHandling = FaultHandling.Contain });
        var dirs = new List<string> { Path.Combine(AppContext.BaseDirectory, LevelDataAsset.folderName) };
        var source = FindSourceLevels();
        if (source != null) dirs.Insert(0, source);
        GameScene.BuildAuthoring(scene, dirs.ToArray());
        var backend = new RaylibBackend(WithGameLook(new WindowOptions
        {
            title = "Twofold — level authoring",
            windowWidth = _o.windowWidth ?? 0,
            windowHeight = _o.windowHeight ?? 0,
        }));
        return GameHost.Run(scene, backend, new GameHostOptions
        {
            frames = _o.frames,
            fixedClock = GameHost.IsRepeatable(_o, backend),
            script = _o.scriptPath != null ? commands : null,
            screenshotPath = _o.screenshotPath,
        });
    }

    /// <summary>The repository's level folder, when the game runs from a checkout.</summary>
    static string? FindSourceLevels()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Twofold.Game", LevelDataAsset.folderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
