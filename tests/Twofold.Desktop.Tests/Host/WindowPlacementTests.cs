/*
 * Checks how a window's position, size and fullscreen flag survive on disk through
 * WindowPlacement.Save and Load. Load is expected to return null, meaning the defaults, for a file
 * it cannot use. The log tells the cases apart: a warning for a bad file, nothing at all for a
 * missing one. Tests that write a file do it in a fresh folder of their own and delete it at the
 * end.
 */
using System.Text;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Host;

public sealed class WindowPlacementTests
{
    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void SavedAndLoaded_ComesBackTheSame_InAFileOnlyItsOwnerReads()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, WindowPlacement.fileName);
        using var log = new Log(null);
        // The negative x has to survive the round trip: a monitor left of the main one has
        // negative coordinates.
        var p = new WindowPlacement(-1200, 40, 540, 960, true);
        Assert.True(p.Save(path, log));
        Assert.Equal(p, WindowPlacement.Load(path, log));
        // Unix modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The placement must be the only file in the folder, so a temporary file left by the save
        // fails here.
        Assert.Equal(new[] { WindowPlacement.fileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The cases run from text that is not JSON, through JSON of the wrong shape, to a missing or
    /// mistyped field, sizes out of range and an x that is no whole number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"x":0,"y":0,"width":540,"height":960}""")]
    [InlineData("""{"x":0,"y":0,"width":540,"height":960,"fullscreen":"yes"}""")]
    [InlineData("""{"x":0,"y":0,"width":5,"height":960,"fullscreen":false}""")]
    [InlineData("""{"x":0,"y":0,"width":540,"height":99999999,"fullscreen":false}""")]
    [InlineData("""{"x":1e300,"y":0,"width":540,"height":960,"fullscreen":false}""")]
    [InlineData("""{"x":0.5,"y":0,"width":540,"height":960,"fullscreen":false}""")]
    [InlineData("\u0000\u0001binary")]
    public void ADamagedFile_GivesTheDefaults_AndALogLine_AndIsLeftForTheNextSave(string _content)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, WindowPlacement.fileName);
        File.WriteAllText(path, _content, new UTF8Encoding(false));
        using var log = new Log(null);
        Assert.Null(WindowPlacement.Load(path, log));
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(WindowPlacement.fileName));
        // The next save replaces it whole.
        var p = new WindowPlacement(10, 20, 400, 700, false);
        Assert.True(p.Save(path, log));
        Assert.Equal(p, WindowPlacement.Load(path, log));
        Directory.Delete(dir, true);
    }

    [SpecialFilesTheory]
    [InlineData("fifo")]
    [InlineData("device link")]
    [InlineData("folder")]
    [InlineData("huge")]
    public void A_file_that_is_not_a_plain_small_file_gives_the_defaults_at_once_and_says_what_it_is(string _kind)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, WindowPlacement.fileName);
        // The JSON itself is valid and trailing spaces are allowed, so only the size of over 8192
        // bytes can be the reason for refusing it.
        if (_kind == "huge") File.WriteAllText(path, "{\"x\":0,\"y\":0,\"width\":540,\"height\":960,\"fullscreen\":false}" + new string(' ', 8192));
        else SpecialFiles.Plant(path, _kind);
        using var log = new Log(null);
        // A FIFO read the ordinary way would hang the launch here.
        var load = Task.Run(() => WindowPlacement.Load(path, log));
        Assert.True(load.Wait(TimeSpan.FromSeconds(30)), "the load waited on the " + _kind);
        Assert.Null(load.Result);
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(_kind == "huge" ? "too large" : "not a file", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void NoFile_GivesTheDefaults_Quietly()
    {
        using var log = new Log(null);
        // The folder is missing as well as the file, as on a first launch.
        Assert.Null(WindowPlacement.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), WindowPlacement.fileName), log));
        Assert.Empty(log.Entries);
    }
}
