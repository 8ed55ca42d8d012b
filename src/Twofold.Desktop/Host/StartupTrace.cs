using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Twofold.Desktop;

/// <summary>
/// Where the time to the first frame goes: named marks in milliseconds from the process start, with the
/// JIT's running total, written to the standard error once the first frame is shown. Off unless
/// <see cref="variable"/> is set: "1" takes the start from the system (to about 10 ms), a launcher that
/// knows better hands in its own <see cref="Stopwatch"/> timestamp of the launch.
/// </summary>
static class StartupTrace
{
    public const string variable = "TWOFOLD_STARTUP_TRACE";

    static readonly List<(string name, double ms, double jitMs, long methods)> _marks = new();
    static long _origin;
    static bool _done;

    public static readonly bool enabled = Begin(Environment.GetEnvironmentVariable(variable));

    static bool Begin(string? _value)
    {
        if (string.IsNullOrEmpty(_value) || _value == "0") return false;
        if (long.TryParse(_value, NumberStyles.None, CultureInfo.InvariantCulture, out var stamp) && stamp > 1)
            _origin = stamp;
        else
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _origin = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        }
        return true;
    }

    public static void Mark(string _name)
    {
        if (!enabled || _done) return;
        var ms = Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
        lock (_marks) _marks.Add((_name, ms, JitInfo.GetCompilationTime().TotalMilliseconds, JitInfo.GetCompiledMethodCount()));
    }

    /// <summary>The last mark, then every mark on one line each: "startup NAME MS jit=MS methods=N".</summary>
    public static void Finish(string _name, TextWriter _to)
    {
        if (!enabled || _done) return;
        Mark(_name);
        _done = true;
        lock (_marks)
            foreach (var m in _marks)
                _to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {m.name} {m.ms:F1} jit={m.jitMs:F1} methods={m.methods}"));
        _to.Flush();
    }
}
