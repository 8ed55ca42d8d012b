/*
 * Serves two reads of a leaderboard: a page from the top, open to anyone, and the rows near the
 * signed-in player. Both fill in defaults, validate, turn the window into a store key for the
 * current time, and map the stored rows to views. Bad input is answered with a 400 before the
 * store is called.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Mvc;
using Twofold.Server.Storage;

namespace Twofold.Server.Api;

/// <summary>The boards: a page of the top, and the rows around the player.</summary>
public static class BoardEndpoints
{
    public static void Map(IEndpointRouteBuilder _app)
    {
        _app.MapGet("/v1/leaderboards/{board}", Top).WithName("GetBoard").Produces<BoardView>().ProducesProblem(400);
        _app.MapGet("/v1/leaderboards/{board}/around-me", Around).RequireAuthorization().WithName("GetAroundMe")
            .Produces<AroundView>().ProducesProblem(400);
    }

    /// <summary>
    /// Returns null when both names are acceptable, otherwise the answer to send. Callers must put
    /// in the default window first, since null is not handled here.
    /// </summary>
    static IResult? Check(string _board, string _window)
    {
        if (!ScoreEndpoints.IsBoardName(_board)) return Problems.BadRequest("a board name is 1 to 64 letters, digits, '.', '_' or '-'");
        if (!Windows.IsKnown(_window)) return Problems.BadRequest("window is one of all, week, day");
        return null;
    }

    static async Task<IResult> Top([FromRoute(Name = "board")] string _board, ILeaderboardStore _store, TimeProvider _clock,
        [FromQuery(Name = "window")] string? _window, [FromQuery(Name = "limit")] int? _limit, [FromQuery(Name = "offset")] int? _offset)
    {
        var w = _window ?? Windows.all;
        if (Check(_board, w) is { } error) return error;
        var n = _limit ?? 10;
        // Out-of-range numbers are refused, not clamped: a limit of 0 or 101 gives a 400, while a
        // missing one means 10.
        if (n is < 1 or > 100) return Problems.BadRequest("limit is from 1 to 100");
        var skip = _offset ?? 0;
        if (skip is < 0 or > 10_000_000) return Problems.BadRequest("offset is from 0 to 10000000");
        var page = await _store.TopAsync(_board, Windows.Key(w, _clock.GetUtcNow()), n, skip).ConfigureAwait(false);
        return Results.Ok(new BoardView(_board, w, page.Total, page.Entries.Select(EntryView.Of).ToList()));
    }

    static async Task<IResult> Around([FromRoute(Name = "board")] string _board, ClaimsPrincipal _user, ILeaderboardStore _store, TimeProvider _clock,
        [FromQuery(Name = "window")] string? _window, [FromQuery(Name = "count")] int? _count)
    {
        var w = _window ?? Windows.all;
        if (Check(_board, w) is { } error) return error;
        var n = _count ?? 5;
        // Unlike the limit of the top page, 0 is allowed here.
        if (n is < 0 or > 50) return Problems.BadRequest("count is from 0 to 50");
        // The player comes from the claims of the authenticated user and not from the request's
        // parameters, so the route needs its RequireAuthorization.
        var page = await _store.AroundAsync(_board, Windows.Key(w, _clock.GetUtcNow()), DeviceTokenHandler.PlayerId(_user), n).ConfigureAwait(false);
        return Results.Ok(new AroundView(_board, w, page.Rank, page.Score, page.Entries.Select(EntryView.Of).ToList()));
    }
}
