/*
 * Serves the dashboard page, its script and style, sign-in, sign-out and the data behind the
 * charts. Map binds the routes to one shared instance, because the sessions live in its memory:
 * Login adds one, Page and Data look it up through SignedIn, and Logout removes it. A restart of
 * the process therefore signs everyone out. Data checks the caller and the day range, then leaves
 * the figures to DashboardData.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Reflection;
using Microsoft.Extensions.Options;
using Twofold.Server.Api;

namespace Twofold.Server.Analytics;

/// <summary>
/// The maker's dashboard at /dashboard, behind the admin token. A browser signs in once through a form; the
/// token is checked and never stored in the browser: it gets a random session in an HttpOnly, SameSite=Strict
/// cookie instead, kept by the server as a hash for a few hours. Scripts may send the token as a bearer
/// header to the data route. Without a configured token the dashboard does not exist.
/// </summary>
public sealed class DashboardEndpoints
{
    public const string cookieName = "twofold_dashboard";
    /// <summary>
    /// Sets both the server-side expiry and the cookie's age, so the two end together. Use of the
    /// dashboard does not extend a session.
    /// </summary>
    public static readonly TimeSpan sessionLifetime = TimeSpan.FromHours(8);
    // Our own strict rules for the page: its script and style come from here, nothing from elsewhere.
    const string _policy = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>
    /// Maps the hash of a session to the time it ends. Requests run in parallel, hence the
    /// concurrent dictionary.
    /// </summary>
    readonly ConcurrentDictionary<string, DateTimeOffset> _sessions = new(StringComparer.Ordinal);

    public static void Map(IEndpointRouteBuilder _app)
    {
        // AnalyticsSetup.AddServices must have registered the singleton first, or this throws at
        // startup.
        var d = _app.ServiceProvider.GetRequiredService<DashboardEndpoints>();
        _app.MapGet("/dashboard", d.Page).ExcludeFromDescription();
        _app.MapGet("/dashboard/app.js", (HttpContext _c, IOptions<ServerOptions> _o) => Asset(_c, _o, "dashboard.js", "text/javascript; charset=utf-8")).ExcludeFromDescription();
        _app.MapGet("/dashboard/app.css", (HttpContext _c, IOptions<ServerOptions> _o) => Asset(_c, _o, "dashboard.css", "text/css; charset=utf-8")).ExcludeFromDescription();
        _app.MapPost("/dashboard/login", d.Login).ExcludeFromDescription().DisableAntiforgery();
        _app.MapPost("/dashboard/logout", d.Logout).ExcludeFromDescription().DisableAntiforgery();
        _app.MapGet("/dashboard/data", d.Data).ExcludeFromDescription();
    }

    /// <summary>
    /// A null and an empty token both count as not configured. The options are read on each call.
    /// </summary>
    static bool Configured(IOptions<ServerOptions> _options, out string _token)
    {
        _token = _options.Value.AdminToken ?? "";
        return _token.Length > 0;
    }

    async Task<IResult> Page(HttpContext _context, IOptions<ServerOptions> _options, TimeProvider _clock)
    {
        if (!Configured(_options, out _)) return Problems.NotFound("there is no such route on this server");
        Secure(_context);
        // Both pages share one address, so the redirects after sign-in and sign-out only need to
        // lead back here.
        var name = SignedIn(_context, _clock) ? "dashboard.html" : "login.html";
        return Results.Content(await Text(name).ConfigureAwait(false), "text/html; charset=utf-8");
    }

    async Task<IResult> Login(HttpContext _context, IOptions<ServerOptions> _options, TimeProvider _clock)
    {
        if (!Configured(_options, out var token)) return Problems.NotFound("there is no such route on this server");
        Secure(_context);
        // ReadFormAsync throws on a body that is not a form, so this is tested first.
        if (!_context.Request.HasFormContentType) return Problems.BadRequest("sign in through the form at /dashboard");
        var form = await _context.Request.ReadFormAsync().ConfigureAwait(false);
        var given = form["token"].ToString();
        // A missing field reads as an empty string, and the length is bounded before the
        // comparison.
        if (given.Length == 0 || given.Length > 512 || !Credentials.SameSecret(given, token))
        {
            // The error line is already in login.html, hidden. The text searched for must match
            // that markup exactly, or the page comes back without its message.
            var page = (await Text("login.html").ConfigureAwait(false)).Replace("<p id=\"error\" hidden>", "<p id=\"error\">", StringComparison.Ordinal);
            return Results.Content(page, "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
        }
        // Expired sessions are cleared out here, at each successful sign-in, so they do not pile
        // up.
        Sweep(_clock.GetUtcNow());
        var session = Credentials.NewToken();
        // The browser gets the session itself and the server keeps only its hash, so a lookup must
        // hash the cookie again.
        _sessions[Credentials.HashToken(session)] = _clock.GetUtcNow() + sessionLifetime;
        // Secure follows the request's scheme, since browsers generally refuse a Secure cookie
        // over plain HTTP. Logout must delete with the same Path, or the browser would keep the
        // cookie.
        _context.Response.Cookies.Append(cookieName, session, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = _context.Request.IsHttps,
            Path = "/dashboard",
            MaxAge = sessionLifetime,
        });
        // See Other: a reload of the page does not post the form again.
        return new SeeOther();
    }

    SeeOther Logout(HttpContext _context)
    {
        // Ends the session on the server too, so a copy of the cookie stops working. Without a
        // cookie the reply is the same redirect.
        if (_context.Request.Cookies.TryGetValue(cookieName, out var session)) _sessions.TryRemove(Credentials.HashToken(session), out _);
        _context.Response.Cookies.Delete(cookieName, new CookieOptions { Path = "/dashboard" });
        return new SeeOther();
    }

    async Task<IResult> Data(HttpContext _context, IOptions<ServerOptions> _options, IEventStore _store, TimeProvider _clock, CancellationToken _ct)
    {
        if (!Configured(_options, out var token)) return Problems.NotFound("there is no such route on this server");
        Secure(_context);
        var bearer = DeviceTokenHandler.BearerToken(_context.Request);
        // A bearer token, if sent, decides alone: a wrong one gets 401 even beside a valid session
        // cookie.
        if (!(bearer != null ? Credentials.SameSecret(bearer, token) : SignedIn(_context, _clock)))
            return Problems.Result(StatusCodes.Status401Unauthorized, "Unauthorized", "sign in at /dashboard, or send the admin token as a bearer header");
        var today = DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime);
        var q = _context.Request.Query;
        // Without parameters the range is 30 days, today included: on 30 March it starts on 1
        // March. Days are UTC, like those of the stored events.
        if (!TryDay(q["from"], today.AddDays(-29), out var from) || !TryDay(q["to"], today, out var to))
            return Problems.BadRequest("'from' and 'to' should be days as YYYY-MM-DD");
        if (to < from) return Problems.BadRequest("'to' should not be before 'from'");
        // Both ends count, hence the + 1: 1 January to 31 December of a leap year is 366 days and
        // passes.
        if (to.DayNumber - from.DayNumber + 1 > DashboardData.maxDays) return Problems.BadRequest($"a range holds at most {DashboardData.maxDays} days");
        return Results.Ok(await DashboardData.BuildAsync(_store, from, to, _ct).ConfigureAwait(false));
    }

    /// <summary>
    /// Missing or empty text succeeds with the default. On a failed parse the default is
    /// overwritten, so use _day only after true.
    /// </summary>
    static bool TryDay(string? _text, DateOnly _default, out DateOnly _day)
    {
        _day = _default;
        return string.IsNullOrEmpty(_text) || DateOnly.TryParseExact(_text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _day);
    }

    /// <summary>
    /// Overlong cookies are dropped before hashing. Expiry is tested here as well, because an ended
    /// session stays in the dictionary until the next Sweep.
    /// </summary>
    bool SignedIn(HttpContext _context, TimeProvider _clock) =>
        _context.Request.Cookies.TryGetValue(cookieName, out var session) && session.Length <= 128
        && _sessions.TryGetValue(Credentials.HashToken(session), out var until) && until > _clock.GetUtcNow();

    void Sweep(DateTimeOffset _now)
    {
        // A ConcurrentDictionary allows removal while it is being enumerated.
        foreach (var (key, until) in _sessions)
            if (until <= _now) _sessions.TryRemove(key, out _);
    }

    /// <summary>
    /// Call before the body is written, as headers cannot change after that. With no-store, the
    /// browser asks again after sign-in or sign-out instead of showing the other page from its
    /// cache.
    /// </summary>
    static void Secure(HttpContext _context)
    {
        var h = _context.Response.Headers;
        h.ContentSecurityPolicy = _policy;
        h.CacheControl = "no-store";
        h.XContentTypeOptions = "nosniff";
        h["Referrer-Policy"] = "no-referrer";
    }

    /// <summary>
    /// Needs a configured token but no session. The type must be right, because nosniff stops the
    /// browser from guessing it.
    /// </summary>
    static async Task<IResult> Asset(HttpContext _context, IOptions<ServerOptions> _options, string _name, string _type)
    {
        if (!Configured(_options, out _)) return Problems.NotFound("there is no such route on this server");
        Secure(_context);
        return Results.Content(await Text(_name).ConfigureAwait(false), _type);
    }

    static readonly ConcurrentDictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads an embedded resource once and caches it for the life of the process. Two first
    /// requests at once may both read it, and they store the same text.
    /// </summary>
    static async Task<string> Text(string _name)
    {
        if (_texts.TryGetValue(_name, out var cached)) return cached;
        await using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Twofold.Server.Analytics." + _name)
            ?? throw new InvalidOperationException("the dashboard's " + _name + " is missing from the build");
        using var reader = new StreamReader(stream);
        return _texts[_name] = await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    /// <summary>303 back to the page.</summary>
    internal sealed class SeeOther : IResult
    {
        public Task ExecuteAsync(HttpContext _context)
        {
            // Cookie changes made by Login or Logout are already on this response and go out with
            // the redirect.
            _context.Response.StatusCode = (int)HttpStatusCode.SeeOther;
            _context.Response.Headers.Location = "/dashboard";
            return Task.CompletedTask;
        }
    }
}
