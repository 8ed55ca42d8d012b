namespace Twofold.Analytics.Tests;

/// <summary>A test in the system's Chromium, driven headless; reported skipped on a machine without it.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public static string Path => Environment.GetEnvironmentVariable("TWOFOLD_CHROMIUM") is { Length: > 0 } p ? p : "/usr/bin/chromium";

    public ChromiumFactAttribute()
    {
        if (!File.Exists(Path)) Skip = "needs Chromium at " + Path + " (apt install chromium, or set TWOFOLD_CHROMIUM)";
    }
}

/// <summary>The theory form of <see cref="ChromiumFactAttribute"/>.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (!File.Exists(ChromiumFactAttribute.Path)) Skip = "needs Chromium at " + ChromiumFactAttribute.Path + " (apt install chromium, or set TWOFOLD_CHROMIUM)";
    }
}
