/*
 * Maps the routes for signing in and for a player's own account, and handles them against the
 * leaderboard store. SignIn finds or creates the player of an install id, checks the secret and
 * issues a token; that token is what later lets the same client reach Rename, Export and Delete.
 * Those three take the player's id from the authenticated claims, never from the request, so a
 * caller acts on their own row.
 */
using System.Security.Claims;
using Microsoft.Extensions.Options;
using Twofold.Server.Storage;

namespace Twofold.Server.Api;

/// <summary>Device sign-in, renaming, and a player's export and deletion of their own data.</summary>
public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder _app)
    {
        _app.MapPost("/v1/auth/device", SignIn).WithName("SignInDevice").Accepts<DeviceSignIn>("application/json")
            .Produces<SignedIn>().ProducesProblem(400).ProducesProblem(401);
        // Authorization sits on the group, so a route added to it is protected without further
        // calls, and PlayerId can count on a player being there.
        var me = _app.MapGroup("/v1/players/me").RequireAuthorization();
        me.MapPatch("", Rename).WithName("RenamePlayer").Accepts<RenameRequest>("application/json")
            .Produces<PlayerName>().ProducesProblem(400).ProducesProblem(409);
        me.MapGet("/export", Export).WithName("ExportPlayer").Produces<ExportView>();
        me.MapDelete("", Delete).WithName("DeletePlayer").Produces(204);
    }

    /// <summary>
    /// Order matters here: the body is validated before the store is asked, and the secret is
    /// checked before a token is made. The same call serves first and later sign-ins; an unknown
    /// install id simply registers.
    /// </summary>
    static async Task<IResult> SignIn(HttpRequest _request, ILeaderboardStore _store, TimeProvider _clock, IOptions<ServerOptions> _options)
    {
        var (body, error) = await Body.ReadJson<DeviceSignIn>(_request, Body.smallCap).ConfigureAwait(false);
        if (error != null) return error;
        if (!Credentials.IsInstallId(body!.InstallId)) return Problems.BadRequest("installId is 8 to 64 characters of letters, digits and '-'");
        if (!Credentials.IsSecret(body.Secret)) return Problems.BadRequest("secret is 32 to 128 base64url characters");
        var player = await _store.FindPlayerByInstallAsync(body.InstallId!).ConfigureAwait(false);
        if (player == null)
        {
            // Hashed once, outside the loop, because the hash is costly by design and stays the
            // same for each attempt.
            var hash = Credentials.HashSecret(body.Secret!);
            // A generated name can collide, and two first sign-ins of one install can race: try again a few times.
            for (var attempt = 0; attempt < 24 && player == null; attempt++)
            {
                // Each attempt builds a new row with a new id, and passes its number to the name
                // generator.
                var candidate = new PlayerRow
                {
                    Id = Guid.CreateVersion7().ToString("N"), InstallId = body.InstallId!, SecretHash = hash,
                    DisplayName = DisplayNames.Generate(attempt), CreatedAt = _clock.GetUtcNow().ToUnixTimeMilliseconds(),
                };
                // A refused insert has two causes, and the lookup tells them apart. If another
                // request has registered this install, its row is found and the loop ends; if the
                // name was taken, the lookup gives null and the next attempt follows.
                if (await _store.TryCreatePlayerAsync(candidate).ConfigureAwait(false)) player = candidate;
                else player = await _store.FindPlayerByInstallAsync(body.InstallId!).ConfigureAwait(false);
            }
            if (player == null) return Problems.Result(503, "Service unavailable", "no free display name was found; try again");
        }
        // Also runs for a player created or found in the loop. After a race the row may hold the
        // other request's secret, and then this caller gets 401 rather than a token.
        if (!Credentials.SecretMatches(body.Secret!, player.SecretHash))
            return Problems.Result(401, "Unauthorized", "this install id is registered with another secret");
        var token = Credentials.NewToken();
        var now = _clock.GetUtcNow();
        var expires = now + _options.Value.TokenLifetime;
        // The store receives the hash alone. The plain token exists in this reply and cannot be
        // read back later, so a client that loses it signs in again.
        await _store.AddTokenAsync(Credentials.HashToken(token), player.Id, now, expires).ConfigureAwait(false);
        return Results.Ok(new SignedIn(token, expires.UtcDateTime, player.Id, player.DisplayName));
    }

    static async Task<IResult> Rename(HttpRequest _request, ClaimsPrincipal _user, ILeaderboardStore _store)
    {
        var (body, error) = await Body.ReadJson<RenameRequest>(_request, Body.smallCap).ConfigureAwait(false);
        if (error != null) return error;
        // A non-null result is the reason for refusal and goes to the caller as it is. Normalize
        // runs after this check, and the normalized name is both stored and returned.
        if (DisplayNames.Problem(body!.DisplayName) is { } problem) return Problems.BadRequest(problem);
        var name = DisplayNames.Normalize(body.DisplayName!);
        var id = DeviceTokenHandler.PlayerId(_user);
        // The store decides whether the name is free as part of the rename, so there is no
        // separate check here that a second request could slip past. Outcomes other than Renamed
        // and Taken answer 404.
        return await _store.RenameAsync(id, name).ConfigureAwait(false) switch
        {
            RenameOutcome.Renamed => Results.Ok(new PlayerName(id, name)),
            RenameOutcome.Taken => Problems.Conflict($"the name '{name}' is taken"),
            _ => Problems.NotFound("the player is gone"),
        };
    }

    static async Task<IResult> Export(ClaimsPrincipal _user, ILeaderboardStore _store, TimeProvider _clock)
    {
        var data = await _store.ExportAsync(DeviceTokenHandler.PlayerId(_user)).ConfigureAwait(false);
        // A token can pass authentication and its player still be deleted before this read, hence
        // the null case.
        if (data == null) return Problems.NotFound("the player is gone");
        var p = data.Player;
        return Results.Ok(new ExportView(_clock.GetUtcNow().UtcDateTime,
            new ExportedPlayer(p.Id, p.InstallId, p.DisplayName, p.Hidden == 1, Time.Utc(p.CreatedAt), "a salted PBKDF2-SHA256 hash of the secret, not exported"),
            data.Submissions.Select(SubmissionView.Of).ToList(),
            data.Bests.Select(_b => new ExportedBest(_b.Board, _b.WindowKey, _b.Score, _b.SubmissionId, Time.Utc(_b.SubmittedAt))).ToList(),
            data.ActiveTokens,
            "Replays are stored as posted and left out here; a verified one is at /v1/submissions/{id}/replay. Tokens are kept only as hashes."));
    }

    static async Task<IResult> Delete(ClaimsPrincipal _user, ILeaderboardStore _store)
    {
        // The store's answer is not looked at: the reply is 204 once the call returns without an
        // exception.
        await _store.DeletePlayerAsync(DeviceTokenHandler.PlayerId(_user)).ConfigureAwait(false);
        return Results.NoContent();
    }
}
