using System.Diagnostics;
using Microsoft.Extensions.Options;

namespace Twofold.Server.Checker;

/// <summary>The game's executable the checker plays replays with, and the build it reports.</summary>
public sealed class GameBuild
{
    readonly string? _path;
    readonly Lazy<Task<string?>> _version;

    public GameBuild(IOptions<ServerOptions> _options)
    {
        _path = Locate(_options.Value.Checker.GamePath);
        _version = new Lazy<Task<string?>>(ReadVersion);
    }

    /// <summary>The game's Twofold.dll or its executable; null when none was found.</summary>
    public string? Path => _path;

    /// <summary>The build as `--version` prints it ("twofold 0.1.0+abc" gives "0.1.0+abc"); null when it cannot be run.</summary>
    public Task<string?> VersionAsync() => _version.Value;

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

    async Task<string?> ReadVersion()
    {
        if (_path == null) return null;
        try
        {
            using var p = Process.Start(StartInfo("--version"))!;
            p.StandardInput.Close();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var stdout = await p.StandardOutput.ReadToEndAsync(cts.Token).ConfigureAwait(false);
            await p.WaitForExitAsync(cts.Token).ConfigureAwait(false);
            var line = stdout.Trim();
            const string prefix = "twofold ";
            return p.ExitCode == 0 && line.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? line[prefix.Length..].Trim() : null;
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
