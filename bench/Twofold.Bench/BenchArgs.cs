using System.Globalization;

namespace Twofold.Bench;

/// <summary>The bench's command line: which board sizes to run, and which cases beyond the physics ones.</summary>
internal sealed class BenchArgs
{
    public const string usage = "usage: Twofold.Bench [--cubes N,N,...] [--restore] [--render] [--startup] | --threads | --awake [--cubes N,N,...] | --server [--players N,N,...] [--clients N] [--pg CONNECTION]";

    public int[] cubes = { 50, 150, 300 };
    public bool awake;
    public bool restore;
    public bool render;
    public bool startup;
    public bool threads;
    public bool server;
    public int[] players = { 10_000, 1_000_000 };
    public string? pg;
    public int clients = 64;

    public static bool TryParse(string[] _args, out BenchArgs _options, out string _error)
    {
        _options = new BenchArgs();
        _error = "";
        for (var i = 0; i < _args.Length; i++)
        {
            switch (_args[i])
            {
                case "--cubes":
                    if (i + 1 >= _args.Length) { _error = "--cubes needs a list of counts, e.g. --cubes 50,150,300"; return false; }
                    var parts = _args[++i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    var counts = new List<int>();
                    foreach (var p in parts)
                    {
                        if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 20000)
                        {
                            _error = $"--cubes: '{p}' is not a count from 1 to 20000";
                            return false;
                        }
                        counts.Add(n);
                    }
                    if (counts.Count == 0) { _error = "--cubes needs at least one count"; return false; }
                    _options.cubes = counts.ToArray();
                    break;
                case "--awake": _options.awake = true; break;
                case "--restore": _options.restore = true; break;
                case "--render": _options.render = true; break;
                case "--startup": _options.startup = true; break;
                case "--threads": _options.threads = true; break;
                case "--server": _options.server = true; break;
                case "--pg":
                    if (i + 1 >= _args.Length) { _error = "--pg needs a PostgreSQL connection string, e.g. --pg \"Host=127.0.0.1;Username=me;Database=postgres\""; return false; }
                    _options.pg = _args[++i];
                    break;
                case "--clients":
                    if (i + 1 >= _args.Length || !int.TryParse(_args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c < 1 || c > 1024)
                    {
                        _error = "--clients needs a count from 1 to 1024";
                        return false;
                    }
                    _options.clients = c;
                    break;
                case "--players":
                    if (i + 1 >= _args.Length) { _error = "--players needs a list of counts, e.g. --players 10000,1000000"; return false; }
                    var list = new List<int>();
                    foreach (var p in _args[++i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 10_000_000)
                        {
                            _error = $"--players: '{p}' is not a count from 1 to 10000000";
                            return false;
                        }
                        list.Add(n);
                    }
                    if (list.Count == 0) { _error = "--players needs at least one count"; return false; }
                    _options.players = list.ToArray();
                    break;
                default:
                    _error = $"unknown argument '{_args[i]}'";
                    return false;
            }
        }
        return true;
    }
}
