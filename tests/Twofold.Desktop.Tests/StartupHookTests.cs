using System.Text.Json;

namespace Twofold.Desktop.Tests;

/// <summary>The Release build runs no code that the environment names as a startup hook.</summary>
public sealed class StartupHookTests
{
    [ReleaseBuildFact]
    public void The_release_build_turns_startup_hooks_off_in_its_runtime_settings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Twofold.runtimeconfig.json")));
        var options = doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.False(options.GetProperty("System.StartupHookProvider.IsSupported").GetBoolean());
    }

    [ReleaseBuildFact]
    public void A_hook_named_in_the_environment_is_never_loaded()
    {
        // Were hooks on, the runtime would stop at start because this one cannot be loaded.
        var hook = Path.Combine(Path.GetTempPath(), "twofold-no-such-hook-" + Guid.NewGuid().ToString("N") + ".dll");
        var (code, stdout, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DOTNET_STARTUP_HOOKS"] = hook }, "--version");
        Assert.True(code == 0, stderr);
        Assert.StartsWith("twofold ", stdout, StringComparison.Ordinal);
    }
}
