/*
 * Tests the packed linux-x64 release by its file list, by a headless run compared with the build's
 * own output, and by a run in a real window. The Unpacked fixture holds a Lazy, so the first test
 * to read its Value finds or builds the archive and unpacks it, and later ones reuse the result.
 * Scripts, data folders, screenshots and working folders go under the same temporary root under
 * new names, apart from one fixed data folder for the window test, and Dispose removes that root
 * at the end. Programs are started through RunElsewhere, which relies on Run for output capture
 * and the time limit.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.Json;
using Twofold.Desktop.Tests.Host;

namespace Twofold.Desktop.Tests;

/// <summary>
/// A test of the linux-x64 release archive. Building one takes a while, so it runs under CI or with
/// TWOFOLD_RELEASE_TEST=1; TWOFOLD_RELEASE_ARCHIVE names an archive already built, else the release script builds one.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute(bool _window = false)
    {
        // The first reason that applies wins. The display is asked about only for window tests
        // that would otherwise run, so the other tests do not depend on one.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the release tested here is linux-x64";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) && Environment.GetEnvironmentVariable("TWOFOLD_RELEASE_TEST") != "1")
            Skip = "builds a release: set TWOFOLD_RELEASE_TEST=1 (CI runs it)";
        else if (_window && OwnDisplay.SkipReason() is { } why)
            Skip = why;
    }
}

/// <summary>The release as a player gets it: unpacked into a folder of its own and started from elsewhere.</summary>
public sealed class ReleaseTests : IClassFixture<ReleaseTests.Unpacked>, IClassFixture<OwnDisplay>
{
    const string _rid = "linux-x64";
    readonly Lazy<Release> _release;
    readonly OwnDisplay _display;

    public ReleaseTests(Unpacked _unpacked, OwnDisplay _ownDisplay)
    {
        // Copies the Lazy without reading Value, so constructing the class does not start a build.
        _release = _unpacked.release;
        _display = _ownDisplay;
    }

    /// <summary>One build and unpacking for the class, made by the first test that runs and removed after the last.</summary>
    public sealed class Unpacked : IDisposable
    {
        readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-release-" + Guid.NewGuid().ToString("N"));
        public readonly Lazy<Release> release;

        /// <summary>
        /// Assigned here because a field initialiser cannot read the instance field _root.
        /// </summary>
        public Unpacked() { release = new(() => Release.Unpack(_root)); }

        public void Dispose()
        {
            // The folder is missing when no test asked for the release. Failures to delete it are
            // swallowed so that leftover files do not turn into a test failure.
            if (!Directory.Exists(_root)) return;
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Root is the temporary folder the tests write in, Folder the single top folder unpacked from
    /// the archive. Entries keeps the tar's own names and modes, directories included.
    /// </summary>
    public sealed record Release(string Root, string Archive, string Folder, List<TarEntry> Entries)
    {
        public string Exe => Path.Combine(Folder, "Twofold");

        public static Release Unpack(string _root)
        {
            var root = _root;
            Directory.CreateDirectory(root);
            var archive = Environment.GetEnvironmentVariable("TWOFOLD_RELEASE_ARCHIVE");
            if (string.IsNullOrEmpty(archive)) archive = Build(Path.Combine(root, "out"));
            Assert.True(File.Exists(archive), "no release archive at " + archive);

            var unpacked = Path.Combine(root, "unpacked");
            Directory.CreateDirectory(unpacked);
            var entries = new List<TarEntry>();
            using (var file = File.OpenRead(archive))
            using (var gz = new GZipStream(file, CompressionMode.Decompress))
            using (var tar = new TarReader(gz))
            {
                // The gzip stream can only be read forwards, so each entry is extracted before the
                // next is requested.
                while (tar.GetNextEntry() is { } entry)
                {
                    entries.Add(entry);
                    // GetFullPath resolves "..", so an entry named "../x" ends up outside and
                    // fails the prefix check. The separator in the prefix also rules out a sibling
                    // such as "unpacked2".
                    var to = Path.GetFullPath(Path.Combine(unpacked, entry.Name));
                    Assert.StartsWith(unpacked + Path.DirectorySeparatorChar, to);
                    if (entry.EntryType == TarEntryType.Directory) Directory.CreateDirectory(to);
                    else entry.ExtractToFile(to, overwrite: false);
                }
            }
            // Exactly one top folder is required, so unpacking does not scatter folders into the
            // player's directory.
            var top = Assert.Single(Directory.GetDirectories(unpacked));
            return new Release(root, archive, top, entries);
        }

        static string Build(string _out)
        {
            var script = Path.Combine(Repository.Root(), "scripts", "release.sh");
            var psi = new ProcessStartInfo("bash") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { script, "--out", _out, _rid }) psi.ArgumentList.Add(a);
            var (code, stdout, stderr) = Run(psi, 600_000);
            Assert.True(code == 0, "the release script failed:\n" + stderr);
            // The script's last line of output is taken as the archive's path. Trim comes first,
            // since a final newline would make the last piece empty.
            return stdout.Trim().Split('\n')[^1];
        }
    }

    static (int code, string stdout, string stderr) Run(ProcessStartInfo _psi, int _timeoutMs)
    {
        using var p = Process.Start(_psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit. The results are collected only after it has ended.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(_timeoutMs))
        {
            // Kills the children too, as bash may have started others. Assert.Fail throws, so
            // ExitCode is not read after a timeout.
            p.Kill(entireProcessTree: true);
            Assert.Fail(_psi.FileName + " did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts a program from a fresh folder outside the release, so nothing is found through the working folder.</summary>
    static (int code, string stdout, string stderr) RunElsewhere(string _root, string _program, params string[] _args) =>
        RunElsewhere(null, _root, _program, _args);

    static (int code, string stdout, string stderr) RunElsewhere(OwnDisplay? _window, string _root, string _program, params string[] _args)
    {
        var cwd = Path.Combine(_root, "elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(cwd);
        var psi = new ProcessStartInfo(_program) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        // Has to come before the start, as later changes to psi would not reach the process. A
        // null _window leaves the environment as inherited.
        _window?.Apply(psi);
        return Run(psi, 120_000);
    }

    static string ShotScript(string _root)
    {
        var path = Path.Combine(_root, "shot-" + Guid.NewGuid().ToString("N") + ".txt");
        // Frames come first: press at 45, drag 160 to the right at 46, release at 47. A run of 120
        // frames leaves 73 for the shot to play out.
        File.WriteAllText(path, "45 press 540 300\n46 move 700 300\n47 release 700 300\n");
        return path;
    }

    [ReleaseFact]
    public void TheArchive_HoldsTheExecutable_TheRaylibLibrary_TheLevels_TheSettings_AndAReadme()
    {
        var r = _release.Value;
        var top = Path.GetFileName(r.Folder) + "/";
        Assert.StartsWith("twofold-", top);
        Assert.EndsWith("-" + _rid + "/", top);
        // Directories are dropped because the expected list names only files. Both lists are
        // sorted ordinally, so a missing file and an extra one each fail the comparison.
        var files = r.Entries.Where(_e => _e.EntryType != TarEntryType.Directory).Select(_e => _e.Name).Order(StringComparer.Ordinal).ToList();

        var game = Path.Combine(Repository.Root(), "src", "Twofold.Game");
        var expected = new[] { "Twofold", "libraylib.so", "README.txt" }
            .Concat(Directory.GetFiles(Path.Combine(game, "levels"), "*.json").Select(_f => "levels/" + Path.GetFileName(_f)))
            .Concat(Directory.GetFiles(Path.Combine(game, "settings"), "*.json").Select(_f => "settings/" + Path.GetFileName(_f)))
            .Select(_n => top + _n).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, files);
        // HasFlag with two bits asks for both: the owner and other users must be able to execute
        // it.
        Assert.True(r.Entries.Single(_e => _e.Name == top + "Twofold").Mode.HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));
        // Cutting off the top folder turns an entry name into a path such as "levels/a.json",
        // which is valid under both the source folder and the release. The bytes must match
        // exactly.
        foreach (var f in files.Where(_f => _f.EndsWith(".json", StringComparison.Ordinal)))
            Assert.Equal(File.ReadAllBytes(Path.Combine(game, f[top.Length..])), File.ReadAllBytes(Path.Combine(r.Folder, f[top.Length..])));

        var readme = File.ReadAllText(Path.Combine(r.Folder, "README.txt"));
        Assert.Contains("./Twofold", readme);
        Assert.Contains("Controls", readme);
        Assert.Contains("--data-dir", readme);
    }

    [ReleaseFact]
    public void TheRelease_StartedFromAnotherFolder_LoadsItsLevelsAndSettings_AndPlaysTheSameGameAsTheBuild()
    {
        var r = _release.Value;
        var script = ShotScript(r.Root);
        var data = Path.Combine(r.Root, "data-" + Guid.NewGuid().ToString("N"));
        // "--state -" leaves the state as the only thing on stdout, which is parsed as JSON and
        // later compared as text.
        var (code, stdout, stderr) = RunElsewhere(r.Root, r.Exe, "--headless", "--frames", "120", "--seed", "3", "--data-dir", data, "--script", script, "--state", "-");
        Assert.True(code == 0, "exit " + code + ":\n" + stderr);

        using (var state = JsonDocument.Parse(stdout))
        {
            Assert.Equal(120, state.RootElement.GetProperty("frame").GetInt32());
            Assert.True(state.RootElement.GetProperty("cubes").GetArrayLength() >= 2, "the shot cube and the next one should be on the board");
        }
        // A file beside the executable that was not read is warned about with its path.
        var log = File.ReadAllLines(Path.Combine(data, "logs", "twofold.log"));
        Assert.DoesNotContain(log, _l => _l.Contains("[warn]", StringComparison.Ordinal) && _l.Contains(r.Folder, StringComparison.Ordinal));
        Assert.DoesNotContain(log, _l => _l.Contains("No level files found", StringComparison.Ordinal));

        // Same seed, frame count and script, but a new data folder, so nothing the first run saved
        // can affect this one.
        var built = RunElsewhere(r.Root, "dotnet", Path.Combine(AppContext.BaseDirectory, "Twofold.dll"), "--headless", "--frames", "120", "--seed", "3",
            "--data-dir", Path.Combine(r.Root, "data-" + Guid.NewGuid().ToString("N")), "--script", script, "--state", "-");
        Assert.True(built.code == 0, built.stderr);
        Assert.Equal(built.stdout, stdout);
    }

    [ReleaseFact(_window: true)]
    public void TheRelease_OpensItsWindow_WithTheRaylibLibraryBesideIt()
    {
        var r = _release.Value;
        var shot = Path.Combine(r.Root, "shot-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, _, stderr) = RunElsewhere(_display, r.Root, r.Exe, "--frames", "20", "--seed", "3", "--data-dir", Path.Combine(r.Root, "data-window"), "--screenshot", shot);
        Assert.True(code == 0, "exit " + code + ":\n" + stderr);
        var png = File.ReadAllBytes(shot);
        // These four bytes open every PNG file, so the check proves an image was written but not
        // what it shows.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
