using System.Diagnostics;
using Microsoft.Extensions.Options;

namespace Twofold.Server.Checker;

/// <summary>The game's executable the checker plays replays with, and the build it reports.</summary>
public sealed class GameBuild
{
    readonly string? _path;
    readonly Lazy<Task<string?>> _version;
    readonly Lazy<Task<bool>> _verifies;

    public GameBuild(IOptions<ServerOptions> _options)
    {
        _path = Locate(_options.Value.Checker.GamePath);
        _version = new Lazy<Task<string?>>(() => Ask("--version"));
        _verifies = new Lazy<Task<bool>>(async () => (await Ask("--help").ConfigureAwait(false))?.Contains("--verify", StringComparison.Ordinal) == true);
    }

    /// <summary>The game's Twofold.dll or its executable; null when none was found.</summary>
    public string? Path => _path;

    /// <summary>The build as `--version` prints it ("twofold 0.1.0+abc" gives "0.1.0+abc"); null when it cannot be run.</summary>
    public async Task<string?> VersionAsync()
    {
        var line = (await _version.Value.ConfigureAwait(false))?.Trim();
        const string prefix = "twofold ";
        return line != null && line.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? line[prefix.Length..].Trim() : null;
    }

    /// <summary>Whether this build has the replay verifier: an older one would refuse the flag, and that is no verdict.</summary>
    public Task<bool> VerifiesAsync() => _verifies.Value;

    /// <summary>A start of the game with these arguments, as a list: no shell sees them.</summary>
    public ProcessStartInfo StartInfo(params string[] _args)
    {
        if (_path == null) throw new InvalidOperationException("no game executable was found");
        ProcessStartInfo psi;
        if (_path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            psi = new ProcessStartInfo(DotnetHost());
            psi.ArgumentList.Add(_path);
        }
        else psi = new ProcessStartInfo(_path);
        foreach (var a in _args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.WorkingDirectory = System.IO.Path.GetDirectoryName(_path)!;
        return psi;
    }

    /// <summary>What the game prints for one of its informational flags; null when it does not run or fails.</summary>
    async Task<string?> Ask(string _flag)
    {
        if (_path == null) return null;
        try
        {
            using var p = Process.Start(StartInfo(_flag))!;
            p.StandardInput.Close();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var stdout = p.StandardOutput.ReadToEndAsync(cts.Token);
            var stderr = p.StandardError.ReadToEndAsync(cts.Token);
            await p.WaitForExitAsync(cts.Token).ConfigureAwait(false);
            var text = await stdout.ConfigureAwait(false);
            await stderr.ConfigureAwait(false);
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or OperationCanceledException or IOException)
        {
            return null;
        }
    }

    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && System.IO.Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>The configured path, else the game beside the server, else the game built in this checkout.</summary>
    public static string? Locate(string? _configured)
    {
        if (!string.IsNullOrWhiteSpace(_configured)) return File.Exists(_configured) ? System.IO.Path.GetFullPath(_configured) : null;
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "Twofold.dll");
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(dir.FullName, "Twofold.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var built = System.IO.Path.Combine(dir.FullName, "src", "Twofold.Desktop", "bin", config, "net10.0", "Twofold.dll");
                if (File.Exists(built)) return built;
            }
            return null;
        }
        return null;
    }
}
