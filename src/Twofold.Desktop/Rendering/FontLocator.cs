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

    static string? AskFontconfig(string _pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(_pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // Raylib reads TrueType and OpenType outlines only.
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return File.Exists(path) && (ext == ".ttf" || ext == ".otf") ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
