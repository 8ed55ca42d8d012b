/*
 * Maps two POST routes that hide or show a player, both ending in one shared method that differs
 * only by a flag. That method checks the configured token, then the token of the request, and only
 * then touches the store. A caller without the right token therefore cannot learn from the answer
 * whether a player exists.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Options;
using Twofold.Server.Storage;

namespace Twofold.Server.Api;

/// <summary>Hiding a player from the boards, for whoever holds the admin token of the configuration.</summary>
public static class AdminEndpoints
{
    public static void Map(IEndpointRouteBuilder _app)
    {
        _app.MapPost("/v1/admin/players/{playerId}/hide", Hide).WithName("HidePlayer").Produces(204).ProducesProblem(403).ProducesProblem(404);
        _app.MapPost("/v1/admin/players/{playerId}/unhide", Unhide).WithName("UnhidePlayer").Produces(204).ProducesProblem(403).ProducesProblem(404);
    }

    static Task<IResult> Hide([FromRoute(Name = "playerId")] string _playerId, HttpRequest _request, ILeaderboardStore _store, IOptions<ServerOptions> _options) =>
        SetHidden(_playerId, true, _request, _store, _options);

    static Task<IResult> Unhide([FromRoute(Name = "playerId")] string _playerId, HttpRequest _request, ILeaderboardStore _store, IOptions<ServerOptions> _options) =>
        SetHidden(_playerId, false, _request, _store, _options);

    static async Task<IResult> SetHidden(string _playerId, bool _hidden, HttpRequest _request, ILeaderboardStore _store, IOptions<ServerOptions> _options)
    {
        var configured = _options.Value.AdminToken;
        // Without a configured token there is no admin at all: the routes look absent.
        if (string.IsNullOrEmpty(configured)) return Problems.NotFound("there is no such route on this server");
        var given = DeviceTokenHandler.BearerToken(_request);
        // A missing token and a wrong one get the same 403. The null test must come first, because
        // SameSecret hashes both strings.
        if (given == null || !Credentials.SameSecret(given, configured))
            return Problems.Result(StatusCodes.Status403Forbidden, "Forbidden", "this needs the admin token");
        // An id over 64 characters is answered without asking the store. A false result from the
        // store gives the same 404.
        if (_playerId.Length > 64 || !await _store.SetHiddenAsync(_playerId, _hidden).ConfigureAwait(false))
            return Problems.NotFound($"there is no player '{_playerId}'");
        return Results.NoContent();
    }
}
