/*
 * Turns a bearer token into a signed-in player: the token is hashed, the store looks up its player
 * as of the current time, and id and display name become claims. Authentication and the challenge
 * both read the header through BearerToken, so they agree on what counts as a token. Endpoints
 * later take the player's id back out of the claims with PlayerId.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Twofold.Server.Storage;

namespace Twofold.Server.Api;

/// <summary>Bearer tokens handed out by the device sign-in, looked up by their hash.</summary>
public sealed class DeviceTokenHandler : AuthenticationHandler<AuthenticationSchemeOptions>
{
    public const string scheme = "DeviceToken";

    readonly ILeaderboardStore _store;
    readonly TimeProvider _clock;

    public DeviceTokenHandler(IOptionsMonitor<AuthenticationSchemeOptions> _options, ILoggerFactory _logger, UrlEncoder _encoder,
        ILeaderboardStore _store, TimeProvider _clock)
        : base(_options, _logger, _encoder)
    {
        this._store = _store;
        this._clock = _clock;
    }

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = BearerToken(Request);
        // NoResult leaves the request anonymous instead of failed, so routes that need no player
        // still run.
        if (token == null) return AuthenticateResult.NoResult();
        // Admin routes carry their own token; it is never a player's.
        if (Request.Path.StartsWithSegments("/v1/admin")) return AuthenticateResult.NoResult();
        var player = await _store.FindPlayerByTokenAsync(Credentials.HashToken(token), _clock.GetUtcNow()).ConfigureAwait(false);
        if (player == null) return AuthenticateResult.Fail("the token is unknown or has expired");
        // Passing the scheme as authentication type is what makes the identity count as
        // authenticated; without it RequireAuthorization would turn the player away.
        var identity = new ClaimsIdentity(new[] { new Claim(ClaimTypes.NameIdentifier, player.Id), new Claim(ClaimTypes.Name, player.DisplayName) }, scheme);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), scheme));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        Response.Headers.WWWAuthenticate = "Bearer";
        var hasToken = BearerToken(Request) != null;
        await Problems.Write(Context, StatusCodes.Status401Unauthorized, "Unauthorized",
            hasToken ? "the token is unknown or has expired; sign in again" : "this needs 'Authorization: Bearer <token>' from POST /v1/auth/device").ConfigureAwait(false);
    }

    public static string? BearerToken(HttpRequest _request)
    {
        var header = _request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[prefix.Length..].Trim();
        // An empty or over-long token counts as no token: 512 characters pass, 513 give null, and
        // no hash or lookup is spent on them.
        return token.Length is > 0 and <= 512 ? token : null;
    }

    public static string PlayerId(ClaimsPrincipal _user) =>
        _user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("an authorised route ran without a player");
}
