/*
 * Reads the command line in one pass from left to right and stops at the first word it can't
 * accept, leaving the reason in _error. A switch just sets its field; a flag with a value moves
 * the loop's index past that value, so the next turn starts on the next flag. TryCounts does this
 * for the list flags through its ref index. Fields that no flag touches keep the defaults they are
 * declared with, and a repeated flag overwrites the earlier one.
 */
using System.Globalization;

namespace Twofold.Bench;

/// <summary>The bench's command line: which board sizes to run, and which cases beyond the physics ones.</summary>
internal sealed class BenchArgs
{
    public const string usage = "usage: Twofold.Bench [--cubes N,N,...] [--restore] [--render] [--startup] | --threads | --pile-alloc [--cubes N,N,...] | --drag-alloc | --awake [--cubes N,N,...] | --server [--players N,N,...] [--clients N] [--pg CONNECTION]";

    public int[] cubes = { 50, 150, 300 };
    public bool awake;
    public bool restore;
    public bool render;
    public bool startup;
    public bool pileAlloc;
    public bool dragAlloc;
    public bool threads;
    public bool server;
    public int[] players = { 10_000, 1_000_000 };
    public string? pg;
    public int clients = 64;

    /// <summary>
    /// Empty input succeeds with the defaults. On false, _options may hold the flags read before
    /// the bad one, so use it only after true.
    /// </summary>
    public static bool TryParse(string[] _args, out BenchArgs _options, out string _error)
    {
        _options = new BenchArgs();
        _error = "";
        for (var i = 0; i < _args.Length; i++)
        {
            switch (_args[i])
            {
                case "--cubes":
                    if (!TryCounts(_args, ref i, "--cubes", "50,150,300", 20000, out var cubes, out _error)) return false;
                    _options.cubes = cubes;
                    break;
                case "--awake": _options.awake = true; break;
                case "--restore": _options.restore = true; break;
                case "--render": _options.render = true; break;
                case "--startup": _options.startup = true; break;
                case "--pile-alloc": _options.pileAlloc = true; break;
                case "--drag-alloc": _options.dragAlloc = true; break;
                case "--threads": _options.threads = true; break;
                case "--server": _options.server = true; break;
                case "--pg":
                    if (i + 1 >= _args.Length) { _error = "--pg needs a PostgreSQL connection string, e.g. --pg \"Host=127.0.0.1;Username=me;Database=postgres\""; return false; }
                    _options.pg = _args[++i];
                    break;
                case "--clients":
                    // The length test comes first, so ++i can't run past the array.
                    // NumberStyles.None takes digits alone: "64" parses, while "+64", " 64" and
                    // "6e1" fail.
                    if (i + 1 >= _args.Length || !int.TryParse(_args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c < 1 || c > 1024)
                    {
                        _error = "--clients needs a count from 1 to 1024";
                        return false;
                    }
                    _options.clients = c;
                    break;
                case "--players":
                    if (!TryCounts(_args, ref i, "--players", "10000,1000000", 10_000_000, out var players, out _error)) return false;
                    _options.players = players;
                    break;
                default:
                    _error = $"unknown argument '{_args[i]}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>The comma-separated counts after a flag, each from 1 to the maximum.</summary>
    static bool TryCounts(string[] _args, ref int _i, string _flag, string _example, int _max, out int[] _counts, out string _error)
    {
        // Set before the first return, so a failing call hands back an empty array, not null.
        _counts = Array.Empty<int>();
        _error = "";
        if (_i + 1 >= _args.Length) { _error = $"{_flag} needs a list of counts, e.g. {_flag} {_example}"; return false; }
        var counts = new List<int>();
        // Empty pieces are dropped: "50,,150," gives 50 and 150, while "," gives nothing and fails
        // the count test below.
        foreach (var p in _args[++_i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > _max)
            {
                _error = string.Create(CultureInfo.InvariantCulture, $"{_flag}: '{p}' is not a count from 1 to {_max}");
                return false;
            }
            // Order and duplicates are kept, so "300,50,50" yields three entries.
            counts.Add(n);
        }
        if (counts.Count == 0) { _error = $"{_flag} needs at least one count"; return false; }
        _counts = counts.ToArray();
        return true;
    }
}
