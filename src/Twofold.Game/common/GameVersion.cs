using System.Reflection;

namespace Twofold.Game.Common;

/// <summary>The build that runs, as its assembly names it; what a replay and a request to the server carry.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(GameVersion).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? "0";
}
