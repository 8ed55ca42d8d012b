using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Twofold.Bench;

/// <summary>
/// From launch to the first drawn frame: the game's executable against a bare raylib window (this bench
/// in <c>--bare-window</c> mode), each a fresh process that says "first_frame" once its frame is shown.
/// </summary>
internal static class StartupCase
{
    public const string bareFlag = "--bare-window";
    const string firstFrameLine = "first_frame";
    const int runs = 5;

    public static void Run()
    {
        var game = FindGame();
        if (game == null)
        {
            Console.WriteLine("case=startup error=the game is not built (dotnet build src/Twofold.Desktop -c Release)");
            return;
        }
        var bench = Environment.ProcessPath!;
        var benchArgs = bench.EndsWith("dotnet", StringComparison.Ordinal) || bench.EndsWith("dotnet.exe", StringComparison.Ordinal)
            ? new[] { typeof(StartupCase).Assembly.Location, bareFlag } : new[] { bareFlag };
        // One of each first so the disk cache is warm for both.
        Launch(game.Value.file, game.Value.args);
        Launch(bench, benchArgs);
        var gameMs = new double[runs];
        var bareMs = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            gameMs[i] = Launch(game.Value.file, game.Value.args);
            bareMs[i] = Launch(bench, benchArgs);
        }
        var g = Program.Median(gameMs);
        var b = Program.Median(bareMs);
        try { Directory.Delete(game.Value.data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"case=startup first_frame_ms={g:F0} bare_ms={b:F0} ratio={g / b:F2} runs={runs}"));
    }

    /// <summary>The bench's <see cref="bareFlag"/> mode: a window, one gradient frame, the line, done.</summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(RenderCase.width, RenderCase.height, "bare");
        RenderCase.DrawBareFrame();
        Console.Out.WriteLine(firstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds from starting the process to its first-frame line; NaN when it never came.</summary>
    static double Launch(string _file, string[] _args)
    {
        var info = new ProcessStartInfo(_file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in _args) info.ArgumentList.Add(a);
        info.Environment["TWOFOLD_FIRST_FRAME_EXIT"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var ms = double.NaN;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (line == firstFrameLine && double.IsNaN(ms)) ms = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        return ms;
    }

    /// <summary>The game as a player starts it: its own executable from its Release build beside this checkout.</summary>
    static (string file, string[] args, string data)? FindGame()
    {
        var data = Path.Combine(Path.GetTempPath(), "twofold-startup-" + Environment.ProcessId);
        var args = new[] { "--window", RenderCase.width + "x" + RenderCase.height, "--data-dir", data, "--ads", "off" };
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var bin = Path.Combine(d.FullName, "src", "Twofold.Desktop", "bin", "Release", "net10.0");
            var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "Twofold.exe" : "Twofold");
            if (File.Exists(exe)) return (exe, args, data);
        }
        return null;
    }
}
