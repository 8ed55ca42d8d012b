using System.Diagnostics;
using Twofold.Server.Checker;

namespace Twofold.Server.Tests;

/// <summary>The game's own build, run to its end as a child process.</summary>
static class GameRun
{
    public static (int code, string stdout, string stderr) Run(string _game, params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(_game);
        foreach (var a in _args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not end");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that runs the game's build; skipped when the build is not there.</summary>
public sealed class GameBuildFactAttribute : FactAttribute
{
    public GameBuildFactAttribute()
    {
        if (GameBuild.Locate(null) == null) Skip = "the game's build (src/Twofold.Desktop/bin/*/net10.0/Twofold.dll) was not found";
    }
}
