/*
 * Settles on one absolute data folder and makes sure it exists, or returns a message instead. The
 * public Resolve gathers the platform, environment and home folder and passes them to the internal
 * overload. That one takes the given folder or asks PlatformDefault, then hands the choice to
 * Prepare, which normalises the path and creates the folder. No state is kept between calls.
 */
namespace Twofold.Game.Host;

/// <summary>Where the settings, logs and scores live: the platform's own folder, or the one given with --data-dir.</summary>
public static class DataDirectory
{
    public enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// Exactly one of the two is set in every Result built here, so Path may be used once Ok is
    /// true.
    /// </summary>
    public sealed record Result(string? Path, string? Error)
    {
        public bool Ok => Error == null;
    }

    /// <summary>Full path of the folder, created if missing; or one line saying why it cannot be used.</summary>
    public static Result Resolve(string? _overrideDir) =>
        Resolve(_overrideDir, CurrentPlatform(), Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>
    /// Any system other than Windows or macOS follows the Linux rules.
    /// </summary>
    internal static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    static string? HomeFolder()
    {
        // HOME wins over the system's profile folder on every platform; an empty value counts as
        // unset.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? null : profile;
    }

    internal static Result Resolve(string? _overrideDir, Platform _platform, Func<string, string?> _environment, string? _home)
    {
        string? chosen;
        if (_overrideDir != null)
        {
            // Only null means "not given": a blank value is refused instead of falling back to the
            // platform's folder.
            if (_overrideDir.Trim().Length == 0) return new Result(null, "the data folder given with --data-dir is empty");
            chosen = _overrideDir;
        }
        else
        {
            chosen = PlatformDefault(_platform, _environment, _home, out var why);
            if (chosen == null) return new Result(null, why);
        }
        return Prepare(chosen);
    }

    /// <summary>The platform's own folder, not created; null with a reason when it cannot be told.</summary>
    internal static string? PlatformDefault(Platform _platform, Func<string, string?> _environment, string? _home, out string? _why)
    {
        _why = null;
        switch (_platform)
        {
            case Platform.Windows:
                var local = _environment("LOCALAPPDATA");
                // An unset, empty or relative variable falls through to the system's own lookup.
                if (IsAbsolute(local)) return Path.Combine(local!, "Twofold");
                var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (IsAbsolute(folder)) return Path.Combine(folder, "Twofold");
                _why = "cannot find the local application data folder (%LOCALAPPDATA%); give one with --data-dir";
                return null;
            case Platform.MacOS:
                if (IsAbsolute(_home)) return Path.Combine(_home!, "Library", "Application Support", "Twofold");
                _why = "cannot find your home folder ($HOME); give a data folder with --data-dir";
                return null;
            default:
                // The XDG rules say a relative $XDG_DATA_HOME is to be ignored.
                var xdg = _environment("XDG_DATA_HOME");
                // With /data here the result is /data/twofold; with "data" or nothing, and
                // /home/me as home, it is /home/me/.local/share/twofold.
                if (IsAbsolute(xdg)) return Path.Combine(xdg!, "twofold");
                if (IsAbsolute(_home)) return Path.Combine(_home!, ".local", "share", "twofold");
                _why = "cannot find your home folder ($HOME); give a data folder with --data-dir";
                return null;
        }
    }

    /// <summary>
    /// Fully qualified is stricter than rooted: on Windows "C:data" and "\data" still depend on the
    /// current drive or folder, so they fail.
    /// </summary>
    static bool IsAbsolute(string? _path) => !string.IsNullOrEmpty(_path) && !_path.Contains('\0') && Path.IsPathFullyQualified(_path);

    static Result Prepare(string _dir)
    {
        string full;
        try
        {
            // Thrown here so that the catch below words it like any other unusable path.
            if (_dir.Contains('\0')) throw new ArgumentException("it contains a NUL character");
            // A relative --data-dir is resolved against the current directory. "/tmp/x/" becomes
            // "/tmp/x", while a root such as "/" keeps its separator.
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(_dir));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return new Result(null, $"the data folder '{_dir}' is not a usable path: {e.Message}");
        }
        if (File.Exists(full)) return new Result(null, $"the data folder '{full}' is a file, not a folder");
        try
        {
            // A folder made here is the owner's alone: it holds the player's name and progress.
            Twofold.Runtime.AtomicFile.CreateFolder(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Result(null, $"cannot create the data folder '{full}': {e.Message}");
        }
        return new Result(full, null);
    }
}
