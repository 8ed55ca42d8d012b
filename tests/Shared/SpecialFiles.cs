using System.Diagnostics;

namespace Twofold.Tests;

/// <summary>A theory that plants FIFOs and device links: skipped where they cannot be made.</summary>
public sealed class SpecialFilesTheoryAttribute : TheoryAttribute
{
    public SpecialFilesTheoryAttribute()
    {
        if (!SpecialFiles.CanPlant) Skip = "needs Unix with mkfifo and /dev/zero";
    }
}

/// <summary>Files that are not plain files, planted where the game expects one of its own.</summary>
static class SpecialFiles
{
    public static readonly string[] kinds = { "fifo", "device link", "folder" };

    public static bool CanPlant { get; } = !OperatingSystem.IsWindows() && File.Exists("/dev/zero")
        && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(_d => _d.Length > 0 && File.Exists(Path.Combine(_d, "mkfifo")));

    /// <summary>Puts a FIFO, a link to /dev/zero or a folder at the path (callers check <see cref="CanPlant"/>).</summary>
    public static void Plant(string _path, string _kind)
    {
        switch (_kind)
        {
            case "fifo":
                if (!TryMakeFifo(_path)) throw new IOException("mkfifo failed for " + _path);
                return;
            case "device link":
                File.CreateSymbolicLink(_path, "/dev/zero");
                return;
            case "folder":
                Directory.CreateDirectory(_path);
                return;
            default: throw new ArgumentException("unknown kind " + _kind, nameof(_kind));
        }
    }

    static bool TryMakeFifo(string _path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { _path }, UseShellExecute = false, RedirectStandardError = true })!;
            if (!p.WaitForExit(10_000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
