namespace Twofold.Server;

/// <summary>The service's settings, from the "Twofold" configuration section.</summary>
public sealed class ServerOptions
{
    public const string section = "Twofold";

    /// <summary>Where the SQLite database lives when no PostgreSQL connection string is given.</summary>
    public string? DataDir { get; set; }
    /// <summary>The bearer token for the admin routes; without one they answer 404.</summary>
    public string? AdminToken { get; set; }
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(24);
    /// <summary>Behind a reverse proxy: take the client's address from X-Forwarded-For, from these proxies only.</summary>
    public string[] TrustedProxies { get; set; } = Array.Empty<string>();
    public RateLimitOptions RateLimits { get; set; } = new();
    public CheckerOptions Checker { get; set; } = new();
}

/// <summary>Requests allowed per minute, counted apart for each player and for each address.</summary>
public sealed class RateLimitOptions
{
    public int PerPlayerPerMinute { get; set; } = 120;
    public int PerAddressPerMinute { get; set; } = 600;
}

/// <summary>How the replay checker finds and runs the game.</summary>
public sealed class CheckerOptions
{
    public bool Enabled { get; set; } = true;
    /// <summary>The game's executable or its Twofold.dll; empty looks beside the server and in the solution's build.</summary>
    public string? GamePath { get; set; }
    public int MaxParallel { get; set; } = Environment.ProcessorCount;
    /// <summary>A replay that takes longer than this to play is stopped and marked unverifiable.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromMinutes(2);
    /// <summary>Replays longer than this many frames are not played (two hours at 60 frames a second).</summary>
    public int MaxFrames { get; set; } = 60 * 60 * 60 * 2;
    /// <summary>How often the database is asked for work that other processes posted.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromSeconds(2);
}
