using System.Reflection.PortableExecutable;

namespace Twofold.Desktop.Tests;

/// <summary>A test of what a Release build makes: reported as skipped in a Debug build.</summary>
public sealed class ReleaseBuildFactAttribute : FactAttribute
{
    public ReleaseBuildFactAttribute()
    {
#if DEBUG
        Skip = "checks a Release build";
#endif
    }
}

/// <summary>The game's Release build starts without waiting for the JIT.</summary>
public sealed class PrecompiledBuildTests
{
    [ReleaseBuildFact]
    public void Every_assembly_beside_the_games_executable_is_precompiled()
    {
        var game = GameFolder();
        Assert.True(game != null, "the game's Release build is not beside the tests (src/Twofold.Desktop/bin/Release/net10.0)");
        foreach (var name in new[] { "Twofold.dll", "Twofold.Game.dll", "Twofold.Runtime.dll", "Jitter2.dll", "Raylib-cs.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(game!, name)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, name + " is IL only");
        }
    }

    static string? GameFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var bin = Path.Combine(d.FullName, "src", "Twofold.Desktop", "bin", "Release", "net10.0");
            if (File.Exists(Path.Combine(bin, "Twofold.dll"))) return bin;
        }
        return null;
    }
}
