/*
 * Turns the program's arguments into one options object or one line of error text. Parse walks the
 * arguments from left to right and hands each to ParseOne, which works out the option's name and
 * value, checks them and stores the result in a LaunchOptions. The walk ends at the first error;
 * if there is none, CheckCombination looks at the finished set for options that contradict each
 * other or need one another. Input files and output folders are checked against the disk while
 * parsing, so a wrong path is reported before a run begins. The fields are public and mutable, and
 * a null in a nullable one means the option was not given.
 */
using System.Globalization;

namespace Twofold.Game.Host;

/// <summary>
/// The command line, parsed by hand. Parse never throws: bad arguments come back as one line saying what is
/// wrong, and the caller prints it with <see cref="usage"/> and exits with <see cref="badArgumentsExitCode"/>.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The executable's name (Twofold.exe on Windows).</summary>
    public const string programName = "Twofold";
    public const int badArgumentsExitCode = 2;
    /// <summary>
    /// Both limits are inclusive and apply to width and height alike; TryParseSize tests them and
    /// the --window error text quotes them.
    /// </summary>
    public const int minWindowSide = 100;
    public const int maxWindowSide = 16384;
    /// <summary>An hour: anything longer is a typo, not a slow network.</summary>
    public const float maxAdLatency = 3600f;

    /// <summary>
    /// Also set without --headless on the line: CheckCombination turns it on when --verify is
    /// given.
    /// </summary>
    public bool headless;
    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? frames;
    /// <summary>
    /// Null when not given, so that seed 0 stays a seed a player can ask for.
    /// </summary>
    public ulong? seed;
    /// <summary>The day of the daily game from --date; null is today (UTC).</summary>
    public DateOnly? date;
    /// <summary>As given; <see cref="DataDirectory.Resolve"/> makes it a full path.</summary>
    public string? dataDir;
    /// <summary>Full path of an existing file.</summary>
    public string? scriptPath;
    /// <summary>Full path of an existing replay file to play back.</summary>
    public string? replayPath;
    /// <summary>Full path, or "-" for the standard output.</summary>
    public string? statePath;
    /// <summary>
    /// Full path, or null for no picture. Unlike --state and --verify, a lone "-" has no special
    /// meaning here and becomes a file of that name in the current folder.
    /// </summary>
    public string? screenshotPath;
    /// <summary>Full path, or "-" for the standard output: the report of what a replay proves.</summary>
    public string? verifyPath;
    /// <summary>Full path: a line a second of the replay's exact state.</summary>
    public string? checkpointsPath;
    public bool adsEnabled = true;
    /// <summary>
    /// Share from 0 to 1, both ends allowed; null when the option was not given, which is different
    /// from 0.
    /// </summary>
    public float? fillRate;
    public float? adLatency;
    /// <summary>
    /// Set together with windowHeight or not at all, so the combination rules test only the width.
    /// </summary>
    public int? windowWidth;
    public int? windowHeight;
    public bool authorLevels;
    /// <summary>The leaderboard service from --server; null leaves it to the settings.</summary>
    public Uri? server;
    /// <summary>--server off: the board stays on this computer whatever the settings say.</summary>
    public bool serverOff;
    /// <summary>
    /// When help or version is set, every other option still has its default, because Parse returns
    /// before reading the rest of the line.
    /// </summary>
    public bool help;
    public bool version;

    /// <summary>
    /// A real file can't be mistaken for the output: ParseOutputPath stores full paths only, so a
    /// file named "-" can still be had by writing "./-".
    /// </summary>
    public bool StateToStandardOutput => statePath == "-";

    /// <summary>
    /// The limit of --seed is filled in from ulong.MaxValue, which is why this is a static readonly
    /// field and not a constant. The option list is written by hand, so a change to the options in
    /// ParseOne has to be made here too.
    /// </summary>
    public static readonly string usage = $"""
        Usage: {programName} [options]

        Plays Twofold in a window, or headless (no window, GPU or sound card) for tests and scripts.

        Options:
          --headless            run without a window, in frames of exactly 1/60 s
          --frames N            stop after N frames (N >= 1)
          --seed S              seed of the game's random numbers, 0 to {ulong.MaxValue}
          --date YYYY-MM-DD     the day of the daily game (default: today, UTC)
          --data-dir DIR        folder of the settings, logs and scores (default: the platform's own)
          --script FILE         feed input from FILE, one command a line (see below)
          --replay FILE         play back a recorded game (the data folder's replays/) to its end
          --state FILE|-        write the game's state as JSON after the last frame; - writes to the output
          --verify FILE|-       with --replay: play it headless and write a JSON report of its games
          --checkpoints FILE    with --replay: write each second's frame and a hash of the exact state
          --screenshot FILE     write a PNG of the window after the last frame (not with --headless)
          --window WxH          window size in pixels, e.g. 720x1280 (not with --headless)
          --ads on|off          whether the simulated ad networks have videos to show (default: on)
          --fill-rate P         share of ad requests that get a video, 0 to 1
          --ad-latency SECONDS  how long a simulated ad takes to load
          --server URL|off      the online leaderboard at URL (http or https); off keeps the scores on this
                                computer (the default unless the game's settings name a server)
          --author-levels       open the level authoring mode (not with --headless or --state)
          -h, --help            show this help and exit
          --version             show the version and exit

        An option's value may also follow an equals sign: --seed=42.

        Script lines (FRAME = the frame before which the command applies, from 1; # starts a comment):
          FRAME press X Y | FRAME move X Y | FRAME release X Y   pointer, canvas units, origin bottom left, y up
          FRAME click NAME      press and release on the active button whose object is named NAME (listed below)
          FRAME keydown NAME | FRAME keyup NAME | FRAME key NAME   a key held, let go, or tapped (down one frame);
                                raylib's key names in lower case: left, right, a, d, space, enter, b, m, p, f11, f12
          FRAME key back | FRAME focus lost | FRAME focus gained
          FRAME background | FRAME foreground | FRAME quit

        Controls:
          Mouse                 press in the lower half and drag sideways to aim; let go to shoot
          Left/Right or A/D     slide the cube         Space or Enter   shoot
          B                     use a bomb             M                use a magic cube
          P or Pause            settings               Escape           back (closes the open screens)
          F11 or Alt+Enter      fullscreen             F12              screenshot into the data folder
          Gamepad               left stick or d-pad to aim, A shoots, X bomb, Y magic cube,
                                Start settings, B back
        """;

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public sealed record ParseResult(LaunchOptions? Options, string? Error)
    {
        public bool Ok => Error == null;
    }

    /// <summary>
    /// Bad arguments come back as text, but a null array is a mistake of the caller and throws.
    /// </summary>
    public static ParseResult Parse(string[] _args)
    {
        ArgumentNullException.ThrowIfNull(_args);
        // Asking for help or the version always gets it, whatever else is on the line.
        var help = Array.Exists(_args, _a => _a is "-h" or "--help");
        var version = Array.Exists(_args, _a => _a == "--version");
        // The search covers values as well as options, so "--data-dir --help" shows the help and
        // is not reported as a missing value.
        if (help || version) return new ParseResult(new LaunchOptions { help = help, version = version }, null);

        var o = new LaunchOptions();
        // Holds option names without their values, so "--seed=1 --seed 2" is caught as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? firstError = null;
        // ParseOne moves i forward when it takes the next argument as a value: for "--frames 10"
        // it leaves i on the "10", and the loop's own step then goes past it.
        for (var i = 0; i < _args.Length && firstError == null; i++)
            firstError = ParseOne(_args, ref i, o, seen);
        // Runs only if every argument parsed, and after the last of them, so the order of the
        // options on the line doesn't matter.
        firstError ??= CheckCombination(o);
        // On an error the half-filled options are dropped, so a caller can't run with them by
        // accident.
        return firstError == null ? new ParseResult(o, null) : new ParseResult(null, firstError);
    }

    /// <summary>
    /// Returns null when the argument is fine, else the error. A new option needs an entry in the
    /// table of names, a case in one of the two switches below it, and, if it takes a value, a line
    /// in ValueHint.
    /// </summary>
    static string? ParseOne(string[] _args, ref int _i, LaunchOptions _o, HashSet<string> _seen)
    {
        var arg = _args[_i];
        if (arg.Length == 0) return "unexpected empty argument";
        if (arg == "--") return "unexpected argument '--'";
        // "-x" is reported as an unknown option; a lone "-" or a bare word such as "game.txt" as
        // an unexpected argument.
        if (!arg.StartsWith("--", StringComparison.Ordinal))
            return arg.StartsWith('-') && arg.Length > 1 ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";

        string name = arg;
        string? inlineValue = null;
        // Only the first equals sign splits, so a value may contain more of them: "--data-dir=a=b"
        // gives the folder "a=b".
        var equals = arg.IndexOf('=');
        if (equals > 0)
        {
            name = arg[..equals];
            inlineValue = arg[(equals + 1)..];
        }

        // Three answers: true takes a value, false takes none, null is not an option. "--help" and
        // "--version" alone never get this far; they are listed so that "--help=x" is told it
        // takes no value instead of being called unknown.
        var takesValue = name switch
        {
            "--headless" or "--author-levels" or "--help" or "--version" => false,
            "--frames" or "--seed" or "--date" or "--data-dir" or "--script" or "--replay" or "--state" or "--screenshot" or "--verify" or "--checkpoints"
                or "--ads" or "--fill-rate" or "--ad-latency" or "--window" or "--server" => true,
            _ => (bool?)null,
        };
        if (takesValue == null) return $"unknown option '{name}'";
        if (!_seen.Add(name)) return $"{name} is given more than once";

        if (takesValue == false)
        {
            // Compared with null and not with empty, so "--headless=" is refused as well.
            if (inlineValue != null) return $"{name} takes no value";
            switch (name)
            {
                case "--headless": _o.headless = true; break;
                case "--author-levels": _o.authorLevels = true; break;
            }
            return null;
        }

        // The value after an equals sign wins; otherwise the next argument is used up. A value
        // that itself begins with "--" can only be given with the equals sign, while "-1" is
        // accepted from the next argument and left to the option's own check.
        string value;
        if (inlineValue != null) value = inlineValue;
        else if (_i + 1 < _args.Length && !LooksLikeOption(_args[_i + 1])) value = _args[++_i];
        else return $"{name} needs a value: {ValueHint(name)}";
        // Catches "--seed=" and an empty quoted argument.
        if (value.Length == 0) return $"{name} needs a value: {ValueHint(name)}";

        switch (name)
        {
            case "--frames":
                // NumberStyles.None allows digits only, so "+5", " 5" and "1,000" fail, as does a
                // number too large for an int; all get the same message.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"--frames needs a whole number of at least 1, not '{value}'";
                _o.frames = frames;
                return null;
            case "--seed":
                if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    return $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{value}'";
                _o.seed = seed;
                return null;
            case "--date":
                if (!DailyGame.TryParseDay(value, out var day)) return $"--date needs a day as YYYY-MM-DD, e.g. 2027-01-01, not '{value}'";
                _o.date = day;
                return null;
            case "--data-dir":
                _o.dataDir = value;
                return null;
            case "--script":
                // The out parameter writes straight into the field and leaves it null on failure.
                return ParseInputPath(name, value, out _o.scriptPath);
            case "--replay":
                return ParseInputPath(name, value, out _o.replayPath);
            case "--state":
                // Has to come before ParseOutputPath, which would turn "-" into the full path of a
                // file.
                if (value == "-") { _o.statePath = value; return null; }
                return ParseOutputPath(name, value, out _o.statePath);
            case "--screenshot":
                return ParseOutputPath(name, value, out _o.screenshotPath);
            case "--verify":
                if (value == "-") { _o.verifyPath = value; return null; }
                return ParseOutputPath(name, value, out _o.verifyPath);
            case "--checkpoints":
                return ParseOutputPath(name, value, out _o.checkpointsPath);
            case "--ads":
                if (value.Equals("on", StringComparison.OrdinalIgnoreCase)) _o.adsEnabled = true;
                else if (value.Equals("off", StringComparison.OrdinalIgnoreCase)) _o.adsEnabled = false;
                else return $"--ads needs 'on' or 'off', not '{value}'";
                return null;
            case "--fill-rate":
                // The two range tests are enough because TryParseNumber has already refused NaN,
                // which would pass both comparisons.
                if (!TryParseNumber(value, out var rate) || rate < 0 || rate > 1)
                    return $"--fill-rate needs a number from 0 to 1, not '{value}'";
                _o.fillRate = rate;
                return null;
            case "--ad-latency":
                if (!TryParseNumber(value, out var latency) || latency < 0 || latency > maxAdLatency)
                    return $"--ad-latency needs a number of seconds from 0 to {maxAdLatency.ToString(CultureInfo.InvariantCulture)}, not '{value}'";
                _o.adLatency = latency;
                return null;
            case "--server":
                // Tested before the address is parsed, and leaves server null; that is why
                // "--server off" is accepted together with --replay.
                if (value.Equals(ServerAddress.off, StringComparison.OrdinalIgnoreCase)) { _o.serverOff = true; return null; }
                if (!ServerAddress.TryParse(value, out _o.server, out var why)) return $"--server needs an http:// or https:// address or 'off': '{value}' {why}";
                return null;
            case "--window":
                if (!TryParseSize(value, out var w, out var h))
                    return $"--window needs a size like 720x1280, each side from {minWindowSide} to {maxWindowSide} pixels, not '{value}'";
                _o.windowWidth = w;
                _o.windowHeight = h;
                return null;
        }
        // Reached only if a name is listed above as taking a value but has no case in this switch.
        return $"unknown option '{name}'";
    }

    /// <summary>
    /// Returns the first rule broken, or null. It also changes the options, since --verify switches
    /// headless on, so the result must not be used before this has run.
    /// </summary>
    static string? CheckCombination(LaunchOptions _o)
    {
        if (_o.headless && _o.screenshotPath != null) return "--screenshot needs a window; it cannot be used with --headless";
        if (_o.headless && _o.windowWidth != null) return "--window sets the window's size; it cannot be used with --headless";
        if (_o.headless && _o.authorLevels) return "--author-levels opens a window; it cannot be used with --headless";
        if (_o.authorLevels && _o.statePath != null) return "--state writes a game's state; it cannot be used with --author-levels";
        if (_o.verifyPath != null || _o.checkpointsPath != null)
        {
            // With both options given, the message names --verify.
            var option = _o.verifyPath != null ? "--verify" : "--checkpoints";
            if (_o.replayPath == null) return option + " checks a replay; it needs --replay FILE";
            // Two JSON texts on one stream could not be told apart by whatever reads the output.
            if (_o.verifyPath == "-" && _o.statePath == "-") return "--verify - and --state - cannot both write to the output";
        }
        if (_o.verifyPath != null)
        {
            // The --headless rules at the top ran before headless is set below, so --verify needs
            // its own test for the window options. --author-levels is left to the replay rules,
            // which --verify always reaches because it requires --replay.
            if (_o.screenshotPath != null || _o.windowWidth != null) return "--verify plays headless; it cannot be used with --screenshot or --window";
            // The check is always headless: no window, sound or GPU.
            _o.headless = true;
        }
        if (_o.replayPath != null)
        {
            // A replay carries its own start, input and length.
            if (_o.authorLevels) return "--replay plays a game; it cannot be used with --author-levels";
            if (_o.scriptPath != null) return "--replay brings its own input; it cannot be used with --script";
            if (_o.seed != null) return "--replay brings its own seed; it cannot be used with --seed";
            if (_o.date != null) return "--replay brings its own day; it cannot be used with --date";
            if (_o.frames != null) return "--replay plays to the end of the recorded game; it cannot be used with --frames";
            if (!_o.adsEnabled || _o.fillRate != null || _o.adLatency != null) return "--replay brings its own ads settings; it cannot be used with --ads, --fill-rate or --ad-latency";
            // Playing back is offline: the network can never change what a replay does.
            if (_o.server != null) return "--replay plays offline; it cannot be used with --server";
        }
        return null;
    }

    // "-" alone is the standard output of --state; "--x" is the next option, so the value is missing.
    static bool LooksLikeOption(string _arg) => _arg.StartsWith("--", StringComparison.Ordinal) || _arg == "-h";

    /// <summary>
    /// Used for a missing value and for an empty one, to show the form the option expects.
    /// </summary>
    static string ValueHint(string _name) => _name switch
    {
        "--frames" => "--frames N",
        "--seed" => "--seed S",
        "--date" => "--date YYYY-MM-DD",
        "--data-dir" => "--data-dir DIR",
        "--script" => "--script FILE",
        "--replay" => "--replay FILE",
        "--state" => "--state FILE or --state -",
        "--screenshot" => "--screenshot FILE",
        "--verify" => "--verify FILE or --verify -",
        "--checkpoints" => "--checkpoints FILE",
        "--ads" => "--ads on or --ads off",
        "--fill-rate" => "--fill-rate P",
        "--ad-latency" => "--ad-latency SECONDS",
        "--window" => "--window WxH",
        "--server" => "--server URL or --server off",
        _ => _name,
    };

    /// <summary>
    /// The folder test comes first because File.Exists is false for a folder, which would then be
    /// reported as not existing. The file is only looked at, not opened, so reading it later can
    /// still fail.
    /// </summary>
    static string? ParseInputPath(string _name, string _value, out string? _path)
    {
        _path = null;
        if (!TryFullPath(_value, out var full)) return $"{_name}: '{_value}' is not a usable path";
        if (Directory.Exists(full)) return $"{_name}: '{_value}' is a folder, not a file";
        if (!File.Exists(full)) return $"{_name}: the file '{_value}' does not exist";
        _path = full;
        return null;
    }

    /// <summary>
    /// An existing file is accepted, and nothing is created or opened here. Only the folder must be
    /// there already.
    /// </summary>
    static string? ParseOutputPath(string _name, string _value, out string? _path)
    {
        _path = null;
        if (!TryFullPath(_value, out var full)) return $"{_name}: '{_value}' is not a usable path";
        if (Directory.Exists(full)) return $"{_name}: '{_value}' is a folder, not a file";
        // Caught now rather than after a long run, when the file is finally written.
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"{_name}: the folder '{folder}' does not exist";
        _path = full;
        return null;
    }

    static bool TryFullPath(string _value, out string _full)
    {
        _full = "";
        if (_value.Contains('\0')) return false;
        try
        {
            // Relative paths are resolved against the current folder at this moment, so a later
            // change of folder doesn't move them.
            _full = Path.GetFullPath(_value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            // A path the platform can't take becomes an ordinary error line through the callers,
            // which keeps exceptions out of Parse.
            return false;
        }
    }

    /// <summary>A decimal point on every culture; no thousands separators, no NaN or infinities.</summary>
    internal static bool TryParseNumber(string _text, out float _value) =>
        float.TryParse(_text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out _value) && float.IsFinite(_value);

    /// <summary>
    /// On false the two sizes may hold partly parsed numbers, so they count only when the result is
    /// true.
    /// </summary>
    static bool TryParseSize(string _text, out int _width, out int _height)
    {
        _width = _height = 0;
        var x = _text.IndexOfAny(['x', 'X']);
        // -1 means there is no separator and 0 that the width is missing. "720x1280" splits at 3
        // into 720 and 1280; "720x" and "1x2x3" pass this test but fail when the height is parsed.
        if (x <= 0) return false;
        return int.TryParse(_text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out _width)
            && int.TryParse(_text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _height)
            && _width is >= minWindowSide and <= maxWindowSide
            && _height is >= minWindowSide and <= maxWindowSide;
    }
}
