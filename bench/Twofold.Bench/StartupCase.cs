using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Twofold.Bench;

/// <summary>
/// From launch to the first drawn frame: the game's executable against a bare raylib window (this bench
/// in <c>--bare-window</c> mode), each a fresh process that says "first_frame" once its frame is shown.
/// With TWOFOLD_STARTUP_TRACE set, each also says where its time went, and a line per side gives the
/// median of each mark (milliseconds from the launch).
/// </summary>
internal static class StartupCase
{
    public const string bareFlag = "--bare-window";
    const string _firstFrameLine = "first_frame";
    const string _traceVariable = "TWOFOLD_STARTUP_TRACE";
    const int _runs = 5;

    static readonly bool _traced = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(_traceVariable));

    public static void Run()
    {
        var game = FindGame();
        if (game == null)
        {
            Console.WriteLine("case=startup error=the game is not built (dotnet build src/Twofold.Desktop -c Release)");
            return;
        }
        // The bare window starts from this bench's own executable, as the game starts from its own,
        // even when the bench itself was started through dotnet.
        var bench = Environment.ProcessPath!;
        var apphost = Path.ChangeExtension(typeof(StartupCase).Assembly.Location, OperatingSystem.IsWindows() ? ".exe" : null);
        var throughDotnet = bench.EndsWith("dotnet", StringComparison.Ordinal) || bench.EndsWith("dotnet.exe", StringComparison.Ordinal);
        if (throughDotnet && File.Exists(apphost))
        {
            bench = apphost;
            throughDotnet = false;
        }
        var benchArgs = throughDotnet ? new[] { typeof(StartupCase).Assembly.Location, bareFlag } : new[] { bareFlag };
        // One of each first so the disk cache is warm for both.
        Launch(game.Value.file, game.Value.args);
        Launch(bench, benchArgs);
        var gameMs = new double[_runs];
        var bareMs = new double[_runs];
        var gameMarks = new List<(string, double)>();
        var bareMarks = new List<(string, double)>();
        for (var i = 0; i < _runs; i++)
        {
            gameMs[i] = Launch(game.Value.file, game.Value.args, gameMarks);
            bareMs[i] = Launch(bench, benchArgs, bareMarks);
        }
        var g = Program.Median(gameMs);
        var b = Program.Median(bareMs);
        try { Directory.Delete(game.Value.data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"case=startup first_frame_ms={g:F0} bare_ms={b:F0} ratio={g / b:F2} runs={_runs}"));
        if (!_traced) return;
        Console.WriteLine("case=startup_trace side=game " + Medians(gameMarks));
        Console.WriteLine("case=startup_trace side=bare " + Medians(bareMarks));
    }

    /// <summary>"name=ms" for each mark, in the order the marks first came, with the median over the runs.</summary>
    static string Medians(List<(string name, double ms)> _marks)
    {
        var names = new List<string>();
        foreach (var (n, _) in _marks)
            if (!names.Contains(n)) names.Add(n);
        return string.Join(' ', names.Select(_n => string.Create(CultureInfo.InvariantCulture,
            $"{_n}={Program.Median(_marks.Where(_m => _m.name == _n).Select(_m => _m.ms).ToArray()):F0}")));
    }

    /// <summary>The bench's <see cref="bareFlag"/> mode: a window, one gradient frame, the line, done.</summary>
    public static int Bare()
    {
        var origin = TraceOrigin();
        Mark(origin, "main");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(RenderCase.width, RenderCase.height, "bare");
        Mark(origin, "initwindow");
        RenderCase.DrawBareFrame();
        Mark(origin, "presented");
        Console.Out.WriteLine(_firstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The launcher's timestamp handed in through the variable, as the game reads it.</summary>
    static long? TraceOrigin() =>
        long.TryParse(Environment.GetEnvironmentVariable(_traceVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t > 1 ? t : null;

    static void Mark(long? _origin, string _name)
    {
        if (_origin is not { } o) return;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {_name} {Stopwatch.GetElapsedTime(o).TotalMilliseconds:F1}"));
    }

    /// <summary>Milliseconds from starting the process to its first-frame line; NaN when it never came.</summary>
    static double Launch(string _file, string[] _args, List<(string, double)>? _marks = null)
    {
        var info = new ProcessStartInfo(_file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in _args) info.ArgumentList.Add(a);
        info.Environment["TWOFOLD_FIRST_FRAME_EXIT"] = "1";
        info.Environment.Remove(_traceVariable);
        var clock = Stopwatch.StartNew();
        // Marks count from this moment, on the same clock.
        if (_traced && _marks != null) info.Environment[_traceVariable] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _e) =>
        {
            if (_marks == null || _e.Data is not { } line || !line.StartsWith("startup ", StringComparison.Ordinal)) return;
            var parts = line.Split(' ');
            if (parts.Length >= 3 && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                lock (_marks) _marks.Add((parts[1], ms));
        };
        p.BeginErrorReadLine();
        var ms = double.NaN;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (line == _firstFrameLine && double.IsNaN(ms)) ms = clock.Elapsed.TotalMilliseconds;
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
