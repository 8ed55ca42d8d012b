using System.Reflection;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Desktop;

public static class Program
{
    public static int Main(string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        if (!parsed.ok)
        {
            Console.Error.WriteLine("twofold: " + parsed.error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.Usage);
            return LaunchOptions.badArgumentsExitCode;
        }
        var o = parsed.options!;
        if (o.help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (o.version)
        {
            Console.WriteLine("twofold " + (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0"));
            return 0;
        }
        try
        {
            if (o.headless) return HeadlessRunner.Run(o, Console.Out, Console.Error);
            return o.authorLevels ? RunAuthoring(o) : RunWindow(o);
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine("twofold: a graphics or sound library is missing (" + e.Message.Split('\n')[0] + "). On Debian: apt-get install libgl1 libx11-6 libasound2.");
            return 1;
        }
    }

    static int RunWindow(LaunchOptions _o)
    {
        var dir = DataDirectory.Resolve(_o.dataDir);
        if (!dir.ok)
        {
            Console.Error.WriteLine("twofold: " + dir.error);
            return 1;
        }
        if (!ScriptDriver.TryLoad(_o.scriptPath, Console.Error, out var commands)) return LaunchOptions.badArgumentsExitCode;

        using var app = GameApp.Create(new SceneServices { seed = _o.seed ?? (ulong)Environment.TickCount64, dataDir = dir.path, logToConsole = false }, HeadlessRunner.SceneOptions(_o));
        var scene = app.scene;
        scene.openUrl = BrowserOpener.Open;
        var audio = new DesktopAudio();
        var driver = new ScriptDriver(commands, scene.log);
        var frame = 0;
        var options = new WindowHostOptions
        {
            frames = _o.frames,
            screenshotPath = _o.screenshotPath,
            windowWidth = _o.windowWidth ?? 0,
            windowHeight = _o.windowHeight ?? 0,
            // Scripted and screenshot runs are repeatable: each frame is exactly 1/60 s.
            fixedTimeStep = _o.scriptPath != null || _o.screenshotPath != null,
            scriptedInput = commands.Count > 0,
            beforeStep = () =>
            {
                frame++;
                driver.BeforeFrame(scene, frame);
                if (driver.quitRequested) scene.RequestQuit();
            },
            afterInit = () =>
            {
                audio.TryInit(scene.log);
                audio.Attach(scene.audio);
                var sounds = SoundLibrary.Get();
                audio.Preload(sounds.effects, sounds.music);
            },
            afterStep = () => audio.Update(scene.audio),
            beforeClose = audio.Dispose,
        };
        return WindowHost.Run(scene, options);
    }

    static int RunAuthoring(LaunchOptions _o)
    {
        using var scene = new Scene(new SceneServices { seed = 1 });
        var dirs = new List<string> { Path.Combine(AppContext.BaseDirectory, LevelDataAsset.folderName) };
        var source = FindSourceLevels();
        if (source != null) dirs.Insert(0, source);
        GameScene.BuildAuthoring(scene, dirs.ToArray());
        if (!ScriptDriver.TryLoad(_o.scriptPath, Console.Error, out var commands)) return LaunchOptions.badArgumentsExitCode;
        var driver = new ScriptDriver(commands, scene.log);
        var frame = 0;
        return WindowHost.Run(scene, new WindowHostOptions
        {
            scriptedInput = commands.Count > 0,
            fixedTimeStep = commands.Count > 0,
            beforeStep = () => driver.BeforeFrame(scene, ++frame),
            title = "Twofold — level authoring",
            frames = _o.frames,
            screenshotPath = _o.screenshotPath,
            windowWidth = _o.windowWidth ?? 0,
            windowHeight = _o.windowHeight ?? 0,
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
