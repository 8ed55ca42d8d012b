/*
 * Checks how DataDirectory picks, creates and refuses the folder for saved data. PlatformDefault
 * is given the platform, the environment and the home folder as arguments, so the rules of Linux,
 * macOS and Windows are tested on any machine. Resolve is run against real folders below a
 * temporary root, and its result carries either a path or an error.
 */
namespace Twofold.Game.Tests;

public sealed class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has a root of its own, made in
    /// the constructor and deleted in Dispose.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-data-" + Guid.NewGuid().ToString("N"));

    public DataDirectoryTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, true);

    static Func<string, string?> Env(params (string name, string value)[] _vars) =>
        _name => _vars.FirstOrDefault(_v => _v.name == _name).value;

    [Fact]
    public void PlatformDefault_OnLinux_IsUnderXdgDataHome()
    {
        var dir = DataDirectory.PlatformDefault(DataDirectory.Platform.Linux, Env(("XDG_DATA_HOME", "/data/home")), "/home/ana", out _);
        Assert.Equal(Path.Combine("/data/home", "twofold"), dir);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/share")]
    public void PlatformDefault_OnLinux_FallsBackToTheHomeFolder_WithoutAnAbsoluteXdgDataHome(string? _xdg)
    {
        // The null row leaves the variable out altogether, while the empty and relative rows set
        // it to a value that must be passed over.
        var env = _xdg == null ? Env() : Env(("XDG_DATA_HOME", _xdg));
        var dir = DataDirectory.PlatformDefault(DataDirectory.Platform.Linux, env, "/home/ana", out _);
        Assert.Equal(Path.Combine("/home/ana", ".local", "share", "twofold"), dir);
    }

    [Fact]
    public void PlatformDefault_OnMacOS_IsUnderApplicationSupport()
    {
        // XDG_DATA_HOME is set on purpose, to show that macOS takes no notice of it.
        var dir = DataDirectory.PlatformDefault(DataDirectory.Platform.MacOS, Env(("XDG_DATA_HOME", "/ignored")), "/Users/ana", out _);
        Assert.Equal(Path.Combine("/Users/ana", "Library", "Application Support", "Twofold"), dir);
    }

    [Fact]
    public void PlatformDefault_OnWindows_IsUnderLocalAppData()
    {
        // An absolute path of the machine running the test stands for %LOCALAPPDATA%.
        var local = Path.Combine(_root, "AppData", "Local");
        // The home folder is null here: LOCALAPPDATA alone must be enough.
        var dir = DataDirectory.PlatformDefault(DataDirectory.Platform.Windows, Env(("LOCALAPPDATA", local)), null, out _);
        Assert.Equal(Path.Combine(local, "Twofold"), dir);
    }

    [Theory]
    [InlineData(DataDirectory.Platform.Linux)]
    [InlineData(DataDirectory.Platform.MacOS)]
    public void Resolve_SaysToUseDataDir_WhenThereIsNoHomeFolder(DataDirectory.Platform _platform)
    {
        // No override, no variables and no home leave nothing to build a path from, so the error
        // has to name the option that helps.
        var result = DataDirectory.Resolve(null, _platform, Env(), null);
        Assert.False(result.Ok);
        Assert.Null(result.Path);
        Assert.Contains("--data-dir", result.Error);
    }

    [Fact]
    public void Resolve_CreatesThePlatformFolder_WhenItIsMissing()
    {
        var xdg = Path.Combine(_root, "xdg");
        // The home folder does not exist, so success also shows that it was not needed.
        var result = DataDirectory.Resolve(null, DataDirectory.Platform.Linux, Env(("XDG_DATA_HOME", xdg)), "/nowhere");
        Assert.True(result.Ok, result.Error);
        Assert.Equal(Path.Combine(xdg, "twofold"), result.Path);
        Assert.True(Directory.Exists(result.Path));
    }

    [Fact]
    public void Resolve_PrefersTheOverride_AndNormalisesIt()
    {
        // Spells root/a/../saves/ with the machine's own separator. The folder a is never made,
        // and the expected path has neither the detour nor the trailing separator.
        var messy = _root + Path.DirectorySeparatorChar + "a" + Path.DirectorySeparatorChar + ".." + Path.DirectorySeparatorChar + "saves" + Path.DirectorySeparatorChar;
        var result = DataDirectory.Resolve(messy, DataDirectory.Platform.Linux, Env(("XDG_DATA_HOME", "/should/not/be/used")), "/home/x");
        Assert.True(result.Ok, result.Error);
        Assert.Equal(Path.Combine(_root, "saves"), result.Path);
        Assert.True(Directory.Exists(result.Path));
    }

    [Fact]
    public void Resolve_MakesARelativeOverrideFull()
    {
        var target = Path.Combine(_root, "rel", "deep");
        // Relative to the current folder, as a player would type it. On Windows, with the two on
        // different drives, GetRelativePath returns the full path and the case becomes a plain
        // override.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, target);
        var result = DataDirectory.Resolve(relative);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(target, result.Path);
        Assert.True(Path.IsPathFullyQualified(result.Path!));
    }

    [Fact]
    public void Resolve_AcceptsAnExistingFolder_AndLeavesItsFilesAlone()
    {
        var dir = Path.Combine(_root, "existing");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        Assert.True(DataDirectory.Resolve(dir).Ok);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void Resolve_Refuses_WhenTheOverrideIsAFile()
    {
        var file = Path.Combine(_root, "afile");
        File.WriteAllText(file, "keep");
        var result = DataDirectory.Resolve(file);
        Assert.False(result.Ok);
        Assert.Contains("is a file", result.Error);
        // The refusal must not cost the player the file that was in the way.
        Assert.Equal("keep", File.ReadAllText(file));
    }

    [Fact]
    public void Resolve_Refuses_WhenTheFolderCannotBeCreated()
    {
        var file = Path.Combine(_root, "afile");
        File.WriteAllText(file, "keep");
        // A folder below a file cannot be made by any user, so this fails even for an
        // administrator, where a test built on permissions might not.
        var result = DataDirectory.Resolve(Path.Combine(file, "below"));
        Assert.False(result.Ok);
        Assert.Contains("cannot create", result.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\0name")]
    public void Resolve_Refuses_AnUnusableOverride(string _dir)
    {
        var result = DataDirectory.Resolve(_dir);
        Assert.False(result.Ok);
        Assert.NotNull(result.Error);
    }

    [UnixFact]
    public void Resolve_MakesAMissingFolder_TheOwnersAlone_AndLeavesAnExistingOneAsItIs()
    {
        var made = Path.Combine(_root, "made", "here");
        Assert.True(DataDirectory.Resolve(made).Ok);
        // Only the innermost of the two new folders has its mode checked.
        Assert.Equal(FileModes.ownerOnlyFolder, FileModes.Of(made));

        var existing = Path.Combine(_root, "existing");
        Directory.CreateDirectory(existing);
        // The mode of a folder made here depends on the process's umask, so it is compared with
        // itself and not with a fixed value.
        var before = FileModes.Of(existing);
        Assert.True(DataDirectory.Resolve(existing).Ok);
        Assert.Equal(before, FileModes.Of(existing));
    }
}
