/*
 * Turns command-line arguments into a web application that is ready to run. Build layers the
 * configuration, has AddServices register storage, the checker, sign-in and rate limits, lets the
 * caller adjust the builder, then builds and hands over to MapRoutes. That order matters, because
 * MapRoutes reads options from the finished container. At run time a request passes the middleware
 * in the order MapRoutes adds it, and the two limiters made here depend on what earlier steps put
 * on the request: the client address and the signed-in user.
 */
using System.Globalization;
using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Twofold.Server.Api;
using Twofold.Server.Checker;
using Twofold.Server.Storage;

namespace Twofold.Server;

/// <summary>The service put together: storage, sign-in, limits, routes and the checker.</summary>
public static class ServerApp
{
    public const string defaultUrl = "http://127.0.0.1:5080";

    /// <summary>The command line's own switches, on top of the host's (--urls, --environment, Section:Key=value).</summary>
    static readonly Dictionary<string, string> _switches = new(StringComparer.Ordinal)
    {
        ["--db"] = "ConnectionStrings:" + StorageChoice.connectionName,
        ["--data-dir"] = ServerOptions.section + ":DataDir",
        ["--admin-token"] = ServerOptions.section + ":AdminToken",
    };

    /// <summary>
    /// MapRoutes selects checks for /ready by the literal "ready", so the two must change together.
    /// </summary>
    static readonly string[] _readyTags = { "ready" };

    public static WebApplication Build(string[] _args, Action<WebApplicationBuilder>? _configure = null)
    {
        // Settings come from beside the executable, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = _args, ContentRootPath = AppContext.BaseDirectory });
        // Added last so that it overrides earlier sources such as settings files and environment
        // variables. The mapping turns "--db X" into ConnectionStrings:Twofold = X, the key
        // StorageChoice reads.
        builder.Configuration.AddCommandLine(_args, _switches);
        // Loopback unless the operator names another address.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls(defaultUrl);
        // Kestrel refuses larger bodies itself; the cap sits 65,536 bytes above Body.scoreCap.
        builder.WebHost.ConfigureKestrel(_k => _k.Limits.MaxRequestBodySize = Body.scoreCap + 64 * 1024);
        AddServices(builder.Services, builder.Configuration);
        // Runs after AddServices and before Build, so a service registered here replaces the
        // default, as the last registration wins when one instance is resolved.
        _configure?.Invoke(builder);
        var app = builder.Build();
        MapRoutes(app);
        return app;
    }

    static void AddServices(IServiceCollection _services, ConfigurationManager _config)
    {
        _services.AddOptions<ServerOptions>().Bind(_config.GetSection(ServerOptions.section));
        _services.TryAddSingleton(TimeProvider.System);
        // The factory runs when the dialect is first resolved, not here, so it sees configuration
        // added by the _configure callback.
        _services.AddSingleton(_sp => StorageChoice.Make(_config, _sp.GetRequiredService<IOptions<ServerOptions>>()));
        _services.AddSingleton<ILeaderboardStore>(_sp => new SqlLeaderboardStore(_sp.GetRequiredService<SqlDialect>()));
        // Hosted services start in registration order by default, so the schema is migrated before
        // ReplayChecker, registered below, starts.
        _services.AddHostedService<StoreMigrator>();
        _services.AddSingleton<CheckerSignal>();
        _services.AddSingleton<GameBuild>();
        _services.TryAddSingleton<IReplayVerifier, GameProcessVerifier>();
        _services.AddHostedService<ReplayChecker>();
        Analytics.AnalyticsSetup.AddServices(_services);

        // The ??= keeps a detail that a route has already set; only an empty one is filled from
        // the status.
        _services.AddProblemDetails(_o => _o.CustomizeProblemDetails = _c => _c.ProblemDetails.Detail ??= _c.ProblemDetails.Status switch
        {
            // The framework's own refusals come without a sentence; these say what to change.
            400 => "a value in the path or the query is not valid for this route",
            401 => "this needs 'Authorization: Bearer <token>' from POST /v1/auth/device",
            404 => "there is no such route on this server",
            405 => "this route does not take that method",
            415 => "send the body as application/json",
            500 => "the server failed on this request; it has been logged",
            _ => null,
        });
        _services.AddOpenApi();
        // A bad query value is the caller's mistake (400) in every environment, never an exception.
        _services.Configure<Microsoft.AspNetCore.Routing.RouteHandlerOptions>(_o => _o.ThrowOnBadRequest = false);
        _services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: _readyTags);
        // The core alone: the full set brings data protection keys, which nothing here uses.
        _services.AddWebEncoders();
        _services.AddAuthenticationCore(_o =>
        {
            _o.DefaultScheme = DeviceTokenHandler.scheme;
            _o.AddScheme<DeviceTokenHandler>(DeviceTokenHandler.scheme, null);
        });
        _services.AddTransient<DeviceTokenHandler>();
        _services.AddAuthorization();
        _services.AddRateLimiter(_o =>
        {
            _o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A request needs a permit from both limiters. The address is asked first, so a
            // request refused for its player has still used up one of its address's permits.
            _o.GlobalLimiter = PartitionedRateLimiter.CreateChained(PerAddress(), PerPlayer());
            _o.OnRejected = async (_context, _ct) =>
            {
                // Without a hint from the limiter, the wait falls back to one full window.
                // Rounding up avoids inviting a retry too early: 12.3 s becomes 13, and 0 becomes
                // 1.
                var wait = _context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromSeconds(60);
                var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                _context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await Problems.Write(_context.HttpContext, StatusCodes.Status429TooManyRequests, "Too many requests",
                    $"too many requests; try again in {seconds} s").ConfigureAwait(false);
            };
        });
    }

    static PartitionedRateLimiter<HttpContext> PerAddress() => PartitionedRateLimiter.Create<HttpContext, string>(_c =>
    {
        // StartsWithSegments compares whole segments, so "/v1/x" is counted but "/v10" is not.
        // Health checks and other paths outside these two pass freely.
        if (!_c.Request.Path.StartsWithSegments("/v1") && !_c.Request.Path.StartsWithSegments("/dashboard")) return RateLimitPartition.GetNoLimiter("");
        var limits = _c.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value.RateLimits;
        // Connections without an IP address, such as an in-memory test host's, share the one
        // "local" window.
        return RateLimitPartition.GetFixedWindowLimiter("address " + (_c.Connection.RemoteIpAddress?.ToString() ?? "local"),
            _ => Window(limits.PerAddressPerMinute));
    });

    static PartitionedRateLimiter<HttpContext> PerPlayer() => PartitionedRateLimiter.Create<HttpContext, string>(_c =>
    {
        var player = _c.User.FindFirstValue(ClaimTypes.NameIdentifier);
        // An anonymous request has no player id and is held by the address limit alone, as are
        // dashboard requests.
        if (player == null || !_c.Request.Path.StartsWithSegments("/v1")) return RateLimitPartition.GetNoLimiter("");
        var limits = _c.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value.RateLimits;
        return RateLimitPartition.GetFixedWindowLimiter("player " + player, _ => Window(limits.PerPlayerPerMinute));
    });

    /// <summary>
    /// The limiter rejects a permit limit below 1, so a setting of 0 or less still allows one
    /// request a minute. With no queue, excess requests are refused at once instead of waiting.
    /// </summary>
    static FixedWindowRateLimiterOptions Window(int _perMinute) =>
        new() { PermitLimit = Math.Max(1, _perMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };

    static void MapRoutes(WebApplication _app)
    {
        var proxies = _app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.TrustedProxies;
        if (proxies.Length > 0)
        {
            // Only the named proxies are believed: anyone else could write the header to dodge the per-address limit.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // The defaults include loopback, which would otherwise be believed without being
            // named.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            // Parse throws on a malformed address, so a bad setting stops startup.
            foreach (var p in proxies) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(p));
            // Must come before the rate limiter, which partitions by the address this rewrites.
            _app.UseForwardedHeaders(forwarded);
        }
        _app.UseExceptionHandler();
        // Gives error responses that have no body a problem body, with the sentences set in
        // AddServices.
        _app.UseStatusCodePages();
        // Authentication comes before the limiter because PerPlayer reads the user it sets.
        // Authorization comes after, so requests it refuses still count against the limits.
        _app.UseAuthentication();
        _app.UseRateLimiter();
        _app.UseAuthorization();

        // Runs no checks, so it answers as long as the process serves requests, even with the
        // database down; /ready also asks the database.
        _app.MapHealthChecks("/health", new HealthCheckOptions { Predicate = _ => false });
        _app.MapHealthChecks("/ready", new HealthCheckOptions { Predicate = _c => _c.Tags.Contains("ready") });
        _app.MapOpenApi();
        PlayerEndpoints.Map(_app);
        ScoreEndpoints.Map(_app);
        BoardEndpoints.Map(_app);
        AdminEndpoints.Map(_app);
        Analytics.AnalyticsSetup.Map(_app);
    }
}
