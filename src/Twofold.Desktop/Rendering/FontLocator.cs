using System.Diagnostics;

namespace Twofold.Desktop.Rendering;

/// <summary>Finds a bold sans-serif system font: fontconfig first, then the usual folders.</summary>
public static class FontLocator
{
    static readonly string[] _knownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    /// <summary>Path of a usable TrueType font, or null when there is none (the built-in font is used then).</summary>
    public static string? FindBoldSans()
    {
        var fromFc = AskFontconfig("DejaVu Sans:bold");
        if (fromFc != null) return fromFc;
        foreach (var p in _knownPaths)
            if (File.Exists(p)) return p;
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            foreach (var name in new[] { "DejaVuSans-Bold.ttf", "arialbd.ttf", "segoeuib.ttf" })
            {
                var p = Path.Combine(windows, name);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }

    /// <summary>How long the window waits for fontconfig, in all.</summary>
    public static readonly TimeSpan helperTimeout = TimeSpan.FromSeconds(3);

    static string? AskFontconfig(string _pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        var path = RunHelper("fc-match", new[] { "-f", "%{file}", _pattern }, helperTimeout);
        if (path == null) return null;
        // Raylib reads TrueType and OpenType outlines only.
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return File.Exists(path) && (ext == ".ttf" || ext == ".otf") ? path : null;
    }

    /// <summary>
    /// The helper's trimmed output, or null when it cannot be started or has not finished, output included,
    /// within the timeout; then it is killed with any child it started.
    /// </summary>
    internal static string? RunHelper(string _program, IEnumerable<string> _args, TimeSpan _timeout)
    {
        var clock = Stopwatch.StartNew();
        Process? p;
        try
        {
            var psi = new ProcessStartInfo(_program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in _args) psi.ArgumentList.Add(a);
            p = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (p == null) return null;
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            // Read too, so a chatty helper cannot block on a full pipe.
            _ = p.StandardError.ReadToEndAsync();
            var finished = output.Wait(Remaining(clock, _timeout)) && p.WaitForExit(Remaining(clock, _timeout));
            if (!finished)
            {
                try { p.Kill(true); }
                catch (InvalidOperationException) { }
                catch (System.ComponentModel.Win32Exception) { }
                return null;
            }
            return output.Result.Trim();
        }
    }

    static TimeSpan Remaining(Stopwatch _clock, TimeSpan _timeout)
    {
        var left = _timeout - _clock.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
