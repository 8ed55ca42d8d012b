/*
 * Holds README.md to what the game itself reports: the options and buttons in its --help, its
 * command line parser, its script parser and RaylibBackend's package list. The README lines and
 * the help text are each loaded once, on first use, and shared by the tests. The README passes
 * through helpers that cut out sections, code blocks and inline code, and TryGameArgs decides
 * which lines start the game and which of their words are its arguments. The help goes through
 * HelpOptions and HelpButtons, and the tests then compare the two sides as sets or feed the quoted
 * text to the real parsers.
 */
using System.Text.RegularExpressions;
using Twofold.Game;

namespace Twofold.Desktop.Tests;

/// <summary>The README says what the game's command line really takes, as the game's own --help prints it.</summary>
public sealed partial class ReadmeTests
{
    static readonly Lazy<string[]> _readme = new(() => File.ReadAllLines(Path.Combine(Repository.Root(), "README.md")));
    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so if the game fails to print its help, each
    /// test that reads this fails with the same message and the process is not started again.
    /// </summary>
    static readonly Lazy<string> _help = new(() =>
    {
        var (code, stdout, stderr) = GameProcess.Run(null, "--help");
        Assert.True(code == 0, stderr);
        // HelpOptions looks for a line equal to "Options:" and stops at an empty one; a trailing
        // \r would defeat both.
        return stdout.Replace("\r", "", StringComparison.Ordinal);
    });

    [Fact]
    public void EveryOptionTheReadmeNames_IsListedByHelp_AndEveryOneHelpLists_IsNamed()
    {
        var listed = HelpOptions(_help.Value);
        // Guards against a parse that finds nothing: two empty sets would pass both subset checks
        // below.
        Assert.Contains("--headless", listed);
        var named = new SortedSet<string>(StringComparer.Ordinal);
        // Prose counts only inside the Command line section, while the game's commands in code
        // blocks count across the whole README.
        foreach (var line in ProseOf(Section(_readme.Value, "Command line")))
            foreach (var option in OptionsIn(line)) named.Add(option);
        foreach (var args in GameCommands(CodeLines(_readme.Value)))
            foreach (var option in OptionsIn(args)) named.Add(option);

        Assert.True(named.IsSubsetOf(listed), "named in the README, not listed by --help: " + string.Join(' ', named.Except(listed)));
        Assert.True(listed.IsSubsetOf(named), "listed by --help, not named in the README's Command line: " + string.Join(' ', listed.Except(named)));
    }

    public static TheoryData<string> GameCommandLines()
    {
        var data = new TheoryData<string>();
        foreach (var line in CodeLines(File.ReadAllLines(Path.Combine(Repository.Root(), "README.md"))))
            if (TryGameArgs(line, out _)) data.Add(line);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameCommandLines))]
    public void EveryCommandLineTheReadmeQuotesForTheGame_ParsesWithTheGamesOwnParser(string _line)
    {
        // The row was chosen because TryGameArgs accepted it; it is called again here only to get
        // the arguments.
        Assert.True(TryGameArgs(_line, out var args));
        var dir = Path.Combine(Path.GetTempPath(), "twofold-readme-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // File arguments are moved under the new folder first, so parsing neither depends on
            // nor touches the working folder. The finally block removes them even when the
            // assertion fails.
            var parsed = LaunchOptions.Parse(WithFilesUnder(dir, args));
            Assert.True(parsed.Ok, _line + ": " + parsed.Error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheReadmesButtonTable_HoldsTheButtonsHelpLists_ScreenByScreen()
    {
        var help = HelpButtons(_help.Value);
        Assert.Contains("RestartButton", help[nameof(EndGamePopup)]);
        var readme = ReadmeButtons(_readme.Value);
        // The screens are compared before the loop, so readme[screen] below cannot meet a missing
        // key.
        Assert.Equal(help.Keys.Order(StringComparer.Ordinal), readme.Keys.Order(StringComparer.Ordinal));
        foreach (var (screen, names) in help)
            Assert.True(names.SetEquals(readme[screen]), $"{screen}: --help lists {string.Join(' ', names)}, the README {string.Join(' ', readme[screen])}");
    }

    [Fact]
    public void EveryScriptTheReadmeShows_ParsesAndClicksOnlyButtonsHelpLists()
    {
        var buttons = HelpButtons(_help.Value).Values.SelectMany(_n => _n).ToHashSet(StringComparer.Ordinal);
        // A block is taken for a script when each line is empty, starts with # or starts with a
        // digit, as in "45 press 540 300". One shell command in a block rules it out.
        var scripts = CodeBlocks(_readme.Value).Where(_b => _b.All(_l => _l.Length == 0 || _l.StartsWith('#') || char.IsAsciiDigit(_l[0]))).ToList();
        Assert.NotEmpty(scripts);
        foreach (var block in scripts)
        {
            var script = InputScript.Parse(string.Join('\n', block));
            Assert.True(script.Ok, script.Error);
            foreach (var c in script.Commands.Where(_c => _c.Kind == ScriptCommandKind.Click))
                Assert.True(buttons.Contains(c.Name!), $"the README clicks {c.Name}, which --help does not list");
        }
    }

    [Fact]
    public void TheReadmesPackageLine_NamesWhatTheGameAsksForWhenALibraryIsMissing()
    {
        // Single fails on no match and also on a second one, so the README may give this install
        // line only once in its code blocks.
        var line = Assert.Single(CodeLines(_readme.Value), _l => _l.Contains("apt-get install libgl1", StringComparison.Ordinal));
        // Only the end is compared, which lets a prefix such as sudo stand before the command.
        Assert.EndsWith("apt-get install " + RaylibBackend.DebianPackages, line.Trim());
    }

    // ---- The README: sections, code blocks, inline code ----

    static IEnumerable<string> Section(string[] _lines, string _heading)
    {
        var inside = false;
        foreach (var line in _lines)
        {
            // A "### " line does not start with "## ", so subsections stay inside their section.
            // The heading line itself is not returned.
            if (line.StartsWith("## ", StringComparison.Ordinal)) inside = line == "## " + _heading;
            else if (inside) yield return line;
        }
    }

    /// <summary>
    /// Opening and closing fences look alike to this test, so callers must track whether they are
    /// inside a block.
    /// </summary>
    static bool IsFence(string _line) => _line.TrimStart().StartsWith("```", StringComparison.Ordinal);

    /// <summary>The lines inside fenced code blocks, list-indented ones too.</summary>
    static IEnumerable<string> CodeLines(IEnumerable<string> _lines) => CodeBlocks(_lines).SelectMany(_b => _b);

    static IEnumerable<List<string>> CodeBlocks(IEnumerable<string> _lines)
    {
        // Null means outside a block. A block is handed out at its closing fence, so one still
        // open at the end of the input yields nothing.
        List<string>? block = null;
        foreach (var line in _lines)
        {
            if (IsFence(line))
            {
                if (block != null) yield return block;
                block = block == null ? new List<string>() : null;
            }
            else block?.Add(line.Trim());
        }
    }

    /// <summary>
    /// The text outside code blocks, where an inline quote of a game command stands for the game's own
    /// arguments only: dotnet's options before them are not the game's.
    /// </summary>
    static IEnumerable<string> ProseOf(IEnumerable<string> _lines)
    {
        var inCode = false;
        foreach (var line in _lines)
        {
            if (IsFence(line)) inCode = !inCode;
            else if (!inCode) yield return InlineCode().Replace(line, _m => TryGameArgs(_m.Groups[1].Value, out var a) ? string.Join(' ', a) : _m.Groups[1].Value);
            else foreach (var args in GameCommands(new[] { line.Trim() })) yield return string.Join(' ', args);
        }
    }

    static IEnumerable<string[]> GameCommands(IEnumerable<string> _lines)
    {
        foreach (var line in _lines)
            if (TryGameArgs(line, out var args)) yield return args;
    }

    static Dictionary<string, HashSet<string>> ReadmeButtons(string[] _lines)
    {
        var buttons = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var inTable = false;
        foreach (var line in _lines)
        {
            if (line.StartsWith("| Screen |", StringComparison.Ordinal)) { inTable = true; continue; }
            if (!inTable) continue;
            if (!line.StartsWith('|')) break;
            // The outer pipes give an empty first and last cell: "| A | B |" splits into "", "A",
            // "B", "". Hence cells[1] is the screen and cells[^2] the last column, which holds the
            // buttons.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells[1].StartsWith("---", StringComparison.Ordinal)) continue;
            // Only names in backticks count as buttons; other words in the cell are ignored. A
            // screen listed twice keeps its later row.
            buttons[cells[1].Trim('`')] = InlineCode().Matches(cells[^2]).Select(_m => _m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        }
        Assert.True(buttons.Count > 0, "the README has no table of buttons");
        return buttons;
    }

    // ---- The help ----

    static SortedSet<string> HelpOptions(string _help)
    {
        var options = new SortedSet<string>(StringComparer.Ordinal);
        var lines = _help.Split('\n');
        var start = Array.IndexOf(lines, "Options:");
        Assert.True(start >= 0, "no Options: in the help");
        // The list ends at the first empty line. Lines that do not begin with an option, such as
        // wrapped descriptions, fail the match and are passed over.
        for (var i = start + 1; i < lines.Length && lines[i].Length > 0; i++)
        {
            var m = HelpOption().Match(lines[i]);
            if (m.Success) options.Add(m.Groups[1].Value);
        }
        return options;
    }

    static Dictionary<string, HashSet<string>> HelpButtons(string _help)
    {
        var buttons = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var lines = _help.Split('\n');
        var start = Array.FindIndex(lines, _l => _l.StartsWith("Buttons for \"FRAME click NAME\"", StringComparison.Ordinal));
        Assert.True(start >= 0, "the help lists no buttons");
        // Each indented line is a screen followed by its buttons, so "  EndGamePopup
        // RestartButton" gives the key EndGamePopup with one name. The first line without the
        // indent ends the list.
        for (var i = start + 1; i < lines.Length && lines[i].StartsWith("  ", StringComparison.Ordinal); i++)
        {
            var words = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            buttons[words[0]] = words[1..].ToHashSet(StringComparer.Ordinal);
        }
        return buttons;
    }

    // ---- Command lines ----

    static IEnumerable<string> OptionsIn(string _text) => OptionName().Matches(_text).Select(_m => _m.Value);

    /// <summary>
    /// Works on whole arguments: "--seed=3" gives "--seed", and the bare separator "--" is left out
    /// by the length check.
    /// </summary>
    static IEnumerable<string> OptionsIn(string[] _args) =>
        _args.Where(_a => _a.StartsWith("--", StringComparison.Ordinal) && _a.Length > 2).Select(_a => _a.Split('=')[0]);

    /// <summary>
    /// The game's arguments when the line starts the game: its executable (Twofold, Twofold.exe, Twofold.dll
    /// under dotnet) or <c>dotnet run</c> of its project, under <c>xvfb-run</c> or not.
    /// </summary>
    static bool TryGameArgs(string _line, out string[] _args)
    {
        _args = [];
        var words = Words(_line.Trim().StartsWith("$ ", StringComparison.Ordinal) ? _line.Trim()[2..] : _line);
        var i = 0;
        // The listed xvfb-run options take a value, so they advance by two. In "xvfb-run -a -n 99
        // Twofold" i goes 1, 2, 4 and lands on Twofold; a single step after -n would take 99 for
        // the program.
        if (i < words.Count && words[i] == "xvfb-run")
            for (i++; i < words.Count && words[i].StartsWith('-');) i += words[i] is "-s" or "-n" or "-e" or "-f" or "-p" or "-w" ? 2 : 1;
        if (i >= words.Count) return false;
        if (words[i] == "dotnet" && i + 1 < words.Count && words[i + 1] == "run")
        {
            var project = words.IndexOf("--project");
            if (project < 0 || project + 1 >= words.Count || !words[project + 1].Replace('\\', '/').TrimEnd('/').EndsWith("src/Twofold.Desktop", StringComparison.Ordinal)) return false;
            // What follows the first "--" belongs to the game; without it the game gets no
            // arguments, but the line still counts as starting it.
            var separator = words.IndexOf("--");
            _args = separator < 0 ? [] : words.Skip(separator + 1).ToArray();
            return true;
        }
        // Steps onto the dll so that the check below serves both ways of starting. Any other
        // dotnet command, such as "dotnet test", stays on "dotnet" and is rejected there.
        if (words[i] == "dotnet" && i + 1 < words.Count && Path.GetFileName(words[i + 1].Replace('\\', '/')) == "Twofold.dll") i++;
        if (Path.GetFileName(words[i].Replace('\\', '/')) is not ("Twofold" or "Twofold.exe" or "Twofold.dll")) return false;
        _args = words.Skip(i + 1).ToArray();
        return true;
    }

    /// <summary>A shell's words, as far as the README needs: quotes group, a word starting with # ends the line.</summary>
    static List<string> Words(string _line)
    {
        var words = new List<string>();
        foreach (Match m in ShellWord().Matches(_line))
        {
            var w = m.Value;
            // Tested before the quotes come off, so a quoted word that begins with # is kept.
            if (w.StartsWith('#')) break;
            words.Add(w.Length >= 2 && (w[0] == '"' || w[0] == '\'') && w[^1] == w[0] ? w[1..^1] : w);
        }
        return words;
    }

    /// <summary>Relative paths of files the examples read and write are taken to be in a fresh folder, where the read ones exist.</summary>
    static string[] WithFilesUnder(string _dir, string[] _args)
    {
        var args = new List<string>();
        for (var i = 0; i < _args.Length; i++)
        {
            var (name, inline) = _args[i].Contains('=', StringComparison.Ordinal) ? (_args[i].Split('=')[0], true) : (_args[i], false);
            // Accepts "--state=x" and "--state x" alike. Null means the option is the last
            // argument and has no value to move.
            var value = inline ? _args[i][(name.Length + 1)..] : i + 1 < _args.Length ? _args[i + 1] : null;
            // "-" is not a file name and a rooted path would ignore the folder in Path.Combine, so
            // both stay as written, as do options that take no file.
            if (value == null || name is not ("--script" or "--replay" or "--state" or "--screenshot" or "--data-dir") || value == "-" || Path.IsPathRooted(value))
            {
                args.Add(_args[i]);
                continue;
            }
            var full = Path.Combine(_dir, value);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Only the files the game would read are created, and empty; those it writes just get
            // their parent folder.
            if (name is "--script" or "--replay") File.WriteAllText(full, "");
            args.Add(inline ? name + "=" + full : name);
            if (!inline)
            {
                args.Add(full);
                // Skips the value already added, which would otherwise be added a second time in
                // its relative form.
                i++;
            }
        }
        return args.ToArray();
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex InlineCode();

    /// <summary>
    /// The lookbehind keeps a match from starting inside a hyphenated word or a longer run of
    /// hyphens, and the required letter leaves out a bare "--".
    /// </summary>
    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z0-9-]*")]
    private static partial Regex OptionName();

    [GeneratedRegex(@"^\s+(?:-h, )?(--[a-z][a-z-]*)")]
    private static partial Regex HelpOption();

    /// <summary>
    /// The quoted forms come first because \S+ would take the opening quote and stop at the first
    /// space.
    /// </summary>
    [GeneratedRegex("\"[^\"]*\"|'[^']*'|\\S+")]
    private static partial Regex ShellWord();
}
