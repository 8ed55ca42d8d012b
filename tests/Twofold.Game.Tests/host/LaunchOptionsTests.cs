/*
 * Checks how command line arguments become LaunchOptions, and which error is given when they are
 * refused. The large tables hold command lines as plain text, which Split cuts into arguments;
 * good ones are compared through the summary that Describe builds, bad ones by a fragment of the
 * error. Cases that Split cannot express, such as empty arguments or values with spaces, pass an
 * array to Parse directly. The constructor makes a temporary folder with a small script file for
 * the path checks, and Dispose deletes it.
 */
using System.Globalization;

namespace Twofold.Game.Tests;

public sealed class LaunchOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a folder of its own and
    /// cases cannot disturb one another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "twofold-args-" + Guid.NewGuid().ToString("N"));
    readonly string _script;

    public LaunchOptionsTests()
    {
        Directory.CreateDirectory(_folder);
        _script = Path.Combine(_folder, "moves.txt");
        File.WriteAllText(_script, "1 quit\n");
    }

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void AReplay_PlaysOffline_SoItRefusesAServer()
    {
        // The file given as the replay is really an input script. Parse still accepts it with
        // "--server off", so the content of a replay is not checked at this stage.
        var result = LaunchOptions.Parse(new[] { "--replay", _script, "--server", "http://127.0.0.1:5080" });
        Assert.False(result.Ok);
        Assert.Contains("--replay plays offline", result.Error);
        Assert.True(LaunchOptions.Parse(new[] { "--replay", _script, "--server", "off" }).Ok);
    }

    /// <summary>
    /// Cuts at spaces only and drops empty pieces: "" becomes a bare launch with no arguments, and
    /// quotes have no special meaning.
    /// </summary>
    static string[] Split(string _line) => _line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Every field that differs from a bare launch, in a fixed order.</summary>
    static string Describe(LaunchOptions _o)
    {
        // Only settings that differ from their default add a part, so an option that changes
        // something else by accident shows up as extra text and fails the row. The order is fixed
        // by the code here, not by the command line.
        var parts = new List<string>();
        if (_o.headless) parts.Add("headless");
        if (_o.frames != null) parts.Add($"frames={_o.frames}");
        if (_o.seed != null) parts.Add($"seed={_o.seed}");
        if (_o.dataDir != null) parts.Add($"dataDir={_o.dataDir}");
        if (_o.statePath != null) parts.Add($"state={_o.statePath}");
        if (!_o.adsEnabled) parts.Add("ads=off");
        // Written with the invariant culture, so 0.25 does not turn into 0,25 on some machines and
        // miss the expected text.
        if (_o.fillRate != null) parts.Add($"fillRate={_o.fillRate.Value.ToString(CultureInfo.InvariantCulture)}");
        if (_o.adLatency != null) parts.Add($"adLatency={_o.adLatency.Value.ToString(CultureInfo.InvariantCulture)}");
        if (_o.windowWidth != null) parts.Add($"window={_o.windowWidth}x{_o.windowHeight}");
        if (_o.authorLevels) parts.Add("authorLevels");
        if (_o.server != null) parts.Add($"server={_o.server}");
        // The server is null both for a bare launch and for "--server off"; only this flag tells
        // the two apart.
        if (_o.serverOff) parts.Add("server=off");
        if (_o.help) parts.Add("help");
        if (_o.version) parts.Add("version");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// The large numbers are the highest int for frames and the highest ulong for the seed. The
    /// form with an equals sign lets a value start with a dash, as in "--data-dir=-odd-name". Ads
    /// are on by default, so "--ads on" leaves the summary empty. A server address gains a closing
    /// slash. Help and version win over mistakes elsewhere on the line, so "--frames nope --help"
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--headless", "headless")]
    [InlineData("--frames 1", "frames=1")]
    [InlineData("--frames=2147483647", "frames=2147483647")]
    [InlineData("--frames 5", "frames=5")]
    [InlineData("--seed 0", "seed=0")]
    [InlineData("--seed 18446744073709551615", "seed=18446744073709551615")]
    [InlineData("--data-dir some/where", "dataDir=some/where")]
    [InlineData("--data-dir=-odd-name", "dataDir=-odd-name")]
    [InlineData("--state -", "state=-")]
    [InlineData("--ads off", "ads=off")]
    [InlineData("--ads OFF", "ads=off")]
    [InlineData("--ads on", "")]
    [InlineData("--fill-rate 0", "fillRate=0")]
    [InlineData("--fill-rate 0.25", "fillRate=0.25")]
    [InlineData("--fill-rate=1", "fillRate=1")]
    [InlineData("--ad-latency 1.5", "adLatency=1.5")]
    [InlineData("--ad-latency 0", "adLatency=0")]
    [InlineData("--window 720x1280", "window=720x1280")]
    [InlineData("--window 1080X1920", "window=1080x1920")]
    [InlineData("--author-levels", "authorLevels")]
    [InlineData("--server http://127.0.0.1:5080", "server=http://127.0.0.1:5080/")]
    [InlineData("--server=https://scores.example/twofold", "server=https://scores.example/twofold/")]
    [InlineData("--server off", "server=off")]
    [InlineData("--headless --frames 600 --seed 42 --state - --ads off", "headless frames=600 seed=42 state=- ads=off")]
    [InlineData("--frames 10 --window 400x700", "frames=10 window=400x700")]
    [InlineData("-h", "help")]
    [InlineData("--help", "help")]
    [InlineData("--version", "version")]
    [InlineData("--frames nope --help", "help")]
    [InlineData("--bogus --version", "version")]
    public void Parse_ReadsAGoodCommandLine(string _line, string _expected)
    {
        var result = LaunchOptions.Parse(Split(_line));
        Assert.True(result.Ok, result.Error);
        Assert.Equal(_expected, Describe(result.Options!));
    }

    /// <summary>
    /// "--frames -3" takes -3 as its value and fails the range check, while "--frames --headless"
    /// counts as a missing value, because an argument that starts with two dashes is not taken as
    /// one. An empty value after an equals sign is also missing. Option names are case-sensitive,
    /// unlike the values on and off. The seed 18446744073709551616 is one more than a ulong can
    /// hold. The last rows hold options that are fine alone but clash with, or need, another one.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames 1.5", "at least 1")]
    [InlineData("--frames abc", "'abc'")]
    [InlineData("--frames 99999999999", "at least 1")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--seed 18446744073709551616", "--seed needs a whole number")]
    [InlineData("--seed 0x10", "--seed needs a whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--bogus=3", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("--HEADLESS", "unknown option")]
    [InlineData("extra", "unexpected argument 'extra'")]
    [InlineData("--headless extra", "unexpected argument 'extra'")]
    [InlineData("--", "unexpected argument '--'")]
    [InlineData("--headless --headless", "more than once")]
    [InlineData("--seed 1 --seed 2", "more than once")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--ads", "--ads needs a value")]
    [InlineData("--ads maybe", "'on' or 'off'")]
    [InlineData("--fill-rate 1.5", "from 0 to 1")]
    [InlineData("--fill-rate -0.1", "from 0 to 1")]
    [InlineData("--fill-rate NaN", "from 0 to 1")]
    [InlineData("--fill-rate 0,5", "from 0 to 1")]
    [InlineData("--ad-latency -1", "--ad-latency needs")]
    [InlineData("--ad-latency Infinity", "--ad-latency needs")]
    [InlineData("--ad-latency 1e9", "--ad-latency needs")]
    [InlineData("--window 720", "--window needs a size")]
    [InlineData("--server ftp://example.org", "http:// or https://")]
    [InlineData("--server file:///etc/passwd", "http:// or https://")]
    [InlineData("--server example.org", "not a web address")]
    [InlineData("--server http://user:pw@example.org", "without a user name")]
    [InlineData("--server http://example.org/?x=1", "without a user name, query")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--window 10x10", "--window needs a size")]
    [InlineData("--window 720x", "--window needs a size")]
    [InlineData("--window x1280", "--window needs a size")]
    [InlineData("--window 720x1280x3", "--window needs a size")]
    [InlineData("--window -720x1280", "--window needs a size")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--script no-such-script.txt", "does not exist")]
    [InlineData("--state", "--state needs a value")]
    [InlineData("--state /no/such/folder/state.json", "does not exist")]
    [InlineData("--screenshot /no/such/folder/shot.png", "does not exist")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--headless --window 720x1280", "cannot be used with --headless")]
    [InlineData("--headless --author-levels", "cannot be used with --headless")]
    [InlineData("--author-levels --state -", "cannot be used with --author-levels")]
    [InlineData("--verify -", "needs --replay FILE")]
    [InlineData("--checkpoints c.txt", "needs --replay FILE")]
    public void Parse_RejectsABadCommandLine_WithAMessageNamingTheProblem(string _line, string _fragment)
    {
        var result = LaunchOptions.Parse(Split(_line));
        Assert.False(result.Ok);
        // A refusal hands out no options at all, so a caller cannot start the game with half-read
        // settings.
        Assert.Null(result.Options);
        Assert.Contains(_fragment, result.Error);
    }

    [Fact]
    public void Parse_RejectsAnEmptyArgument()
    {
        // Built as an array because Split would drop the empty argument before Parse saw it.
        var result = LaunchOptions.Parse(new[] { "--headless", "" });
        Assert.Contains("empty", result.Error);
    }

    [Fact]
    public void Parse_MakesTheScriptPathFull_AndChecksItIsAFile()
    {
        // The path is given relative to the current directory, and the option must hold the full
        // path again.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, _script);
        var result = LaunchOptions.Parse(new[] { "--script", relative });
        Assert.True(result.Ok, result.Error);
        Assert.Equal(_script, result.Options!.scriptPath);

        // The folder exists, so a check for existence alone would let it through.
        var folder = LaunchOptions.Parse(new[] { "--script", _folder });
        Assert.Contains("is a folder", folder.Error);
    }

    [Fact]
    public void Parse_MakesOutputPathsFull_AndKeepsAFolderForTheStateFromBeingUsed()
    {
        var state = Path.Combine(_folder, "state.json");
        // Neither output file exists yet. That is allowed as long as the folder exists, unlike the
        // rows above with a folder that is missing.
        var result = LaunchOptions.Parse(new[] { "--state", state, "--screenshot", Path.Combine(_folder, "shot.png") });
        Assert.True(result.Ok, result.Error);
        Assert.Equal(state, result.Options!.statePath);
        // Only a single dash means standard output; a real path leaves this false.
        Assert.False(result.Options.StateToStandardOutput);
        Assert.Equal(Path.Combine(_folder, "shot.png"), result.Options.screenshotPath);

        Assert.Contains("is a folder", LaunchOptions.Parse(new[] { "--state", _folder }).Error);
    }

    [Fact]
    public void Parse_KeepsSpacesAndEqualsSignsInsideAValue()
    {
        var result = LaunchOptions.Parse(new[] { "--data-dir", "my saves=old" });
        Assert.Equal("my saves=old", result.Options!.dataDir);
        // Only the first equals sign separates the name from the value, so "--data-dir=a=b" gives
        // "a=b".
        var inline = LaunchOptions.Parse(new[] { "--data-dir=a=b" });
        Assert.Equal("a=b", inline.Options!.dataDir);
    }

    [Fact]
    public void Parse_ReadsDecimalPoints_WhateverTheCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Read the German way, 0.5 could become 5 and fall outside the range of 0 to 1, and
            // 0,5 would be accepted as a half.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var result = LaunchOptions.Parse(new[] { "--fill-rate", "0.5", "--ad-latency", "2.25" });
            // Both numbers are exact in binary, so they can be compared without a tolerance.
            Assert.Equal(0.5f, result.Options!.fillRate);
            Assert.Equal(2.25f, result.Options.adLatency);
            Assert.False(LaunchOptions.Parse(new[] { "--fill-rate", "0,5" }).Ok);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Parse_LeavesTheDefaults_ForABareLaunch()
    {
        // No arguments at all must be valid. Null stands for "not given", which keeps it apart
        // from a given zero such as "--seed 0".
        var o = LaunchOptions.Parse(Array.Empty<string>()).Options!;
        Assert.False(o.headless);
        Assert.Null(o.frames);
        Assert.Null(o.seed);
        Assert.Null(o.dataDir);
        Assert.Null(o.scriptPath);
        Assert.True(o.adsEnabled);
    }

    /// <summary>
    /// The rows are literal pieces of the usage text, so renaming an option or its placeholder
    /// there means changing the row too. The last row checks that the help also explains the lines
    /// of a script.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames N")]
    [InlineData("--seed S")]
    [InlineData("--data-dir DIR")]
    [InlineData("--script FILE")]
    [InlineData("--state FILE|-")]
    [InlineData("--screenshot FILE")]
    [InlineData("--window WxH")]
    [InlineData("--ads on|off")]
    [InlineData("--fill-rate P")]
    [InlineData("--ad-latency SECONDS")]
    [InlineData("--author-levels")]
    [InlineData("--server URL|off")]
    [InlineData("-h, --help")]
    [InlineData("--version")]
    [InlineData("Usage: Twofold")]
    [InlineData("FRAME click NAME")]
    public void Usage_ShowsEveryOption(string _text)
    {
        Assert.Contains(_text, LaunchOptions.usage);
    }
}
