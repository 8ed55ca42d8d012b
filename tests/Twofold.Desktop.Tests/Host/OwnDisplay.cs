using System.Diagnostics;
using System.Security.Cryptography;

namespace Twofold.Desktop.Tests.Host;

/// <summary>
/// An X server of a test class's own (Xvfb), for the game's window started as a child process. Windows on one
/// display take each other's focus and keys; on servers of their own such tests run side by side. Xvfb picks a
/// free display itself; only the child is pointed at it, with a cookie of its own. Started on first use, and
/// stopped when the class is done (use it as a class fixture).
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    const string _skipReason = "needs Xvfb for a display of its own (apt-get install xvfb)";
    static readonly TimeSpan _startLimit = TimeSpan.FromSeconds(30);

    readonly Lock _gate = new();
    Process? _server;
    string? _folder;
    string? _name;
    string? _authority;

    /// <summary>Where Xvfb is, or null: then tests that need it are skipped (and fail under CI, as the window tests do).</summary>
    public static string? Xvfb { get; } = OperatingSystem.IsLinux()
        ? (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(_d => Path.Combine(_d, "Xvfb")).FirstOrDefault(File.Exists)
        : null;

    public static string? SkipReason() =>
        Xvfb != null || !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("CI")) ? null : _skipReason;

    /// <summary>The variables that send a child's window to this server (and nowhere else).</summary>
    public IDictionary<string, string?> Environment
    {
        get
        {
            Start();
            return new Dictionary<string, string?> { ["DISPLAY"] = _name, ["XAUTHORITY"] = _authority, ["WAYLAND_DISPLAY"] = null };
        }
    }

    /// <summary>Points a child process at this server.</summary>
    public void Apply(ProcessStartInfo _psi)
    {
        foreach (var (k, v) in Environment)
            if (v == null) _psi.Environment.Remove(k); else _psi.Environment[k] = v;
    }

    void Start()
    {
        lock (_gate)
        {
            if (_name != null) return;
            if (Xvfb == null) throw new InvalidOperationException(_skipReason);
            _folder = Directory.CreateTempSubdirectory("twofold-x-").FullName;
            _authority = Path.Combine(_folder, "authority");
            WriteAuthority(_authority, RandomNumberGenerator.GetBytes(16));

            // -displayfd 1: Xvfb chooses a free display and writes its number to stdout once it takes connections.
            var psi = new ProcessStartInfo(Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x1024x24", "-noreset", "-auth", _authority })
                psi.ArgumentList.Add(a);
            var errors = new System.Text.StringBuilder();
            _server = Process.Start(psi)!;
            _server.ErrorDataReceived += (_, _e) => { lock (errors) errors.AppendLine(_e.Data); };
            _server.BeginErrorReadLine();
            var line = _server.StandardOutput.ReadLineAsync();
            if (!line.Wait(_startLimit) || !int.TryParse(line.Result, out var number))
            {
                Stop();
                lock (errors) throw new InvalidOperationException("Xvfb did not start: " + errors);
            }
            _name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// An Xauthority file with one MIT cookie for any display on this machine: the server reads its cookie from
    /// it, and the child finds it there whichever number the server took.
    /// </summary>
    static void WriteAuthority(string _path, byte[] _cookie)
    {
        var bytes = new List<byte>();
        void Short(int _value)
        {
            bytes.Add((byte)(_value >> 8));
            bytes.Add((byte)(_value & 0xFF));
        }
        void Field(byte[] _field)
        {
            Short(_field.Length);
            bytes.AddRange(_field);
        }
        const int familyWild = 0xFFFF;
        Short(familyWild);
        Field([]); // any address
        Field([]); // any display number
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(_cookie);
        // The folder is the owner's alone already; the file is too.
        File.WriteAllBytes(_path, bytes.ToArray());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    void Stop()
    {
        if (_server != null)
        {
            try
            {
                if (!_server.HasExited) _server.Kill();
                _server.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            _server.Dispose();
            _server = null;
        }
        if (_folder != null)
        {
            try { Directory.Delete(_folder, true); }
            catch (IOException) { }
            _folder = null;
        }
    }

    public void Dispose()
    {
        lock (_gate) Stop();
    }
}

/// <summary>A test that opens the game's window in a child process on an <see cref="OwnDisplay"/>: skipped without Xvfb.</summary>
public sealed class OwnDisplayFactAttribute : FactAttribute
{
    public OwnDisplayFactAttribute()
    {
        if (OwnDisplay.SkipReason() is { } why) Skip = why;
    }
}

/// <summary>The theory form of <see cref="OwnDisplayFactAttribute"/>.</summary>
public sealed class OwnDisplayTheoryAttribute : TheoryAttribute
{
    public OwnDisplayTheoryAttribute()
    {
        if (OwnDisplay.SkipReason() is { } why) Skip = why;
    }
}
