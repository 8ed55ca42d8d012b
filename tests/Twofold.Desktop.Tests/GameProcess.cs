using System.Diagnostics;

namespace Twofold.Desktop.Tests;

/// <summary>The game's executable started as a player would, with its output and exit code.</summary>
static class GameProcess
{
    /// <summary>Runs the game to its end; a null value in the environment removes that variable.</summary>
    public static (int code, string stdout, string stderr) Run(IDictionary<string, string?>? _env, params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        foreach (var a in _args) psi.ArgumentList.Add(a);
        if (_env != null)
            foreach (var (k, v) in _env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
