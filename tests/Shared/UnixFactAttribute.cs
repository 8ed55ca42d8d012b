namespace Twofold.Tests;

/// <summary>A test of Unix file modes or links: reported as skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs Unix file modes and links";
    }
}

/// <summary>The theory form of <see cref="UnixFactAttribute"/>.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs Unix file modes and links";
    }
}

static class FileModes
{
    public const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode ownerOnlyFolder = ownerOnly | UnixFileMode.UserExecute;

    public static UnixFileMode Of(string _path) => OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(_path);
}
