/*
 * Accepts a score together with its replay, stores it as a submission and answers 202 before the
 * replay has been played. Submit checks the cheap things first, then the body and replay, then
 * hands everything to the store and pulses the checker, which verifies in the background. Clients
 * poll Get for the verdict, and Replay serves the stored bytes once a submission is verified.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Mvc;
using Twofold.Server.Checker;
using Twofold.Server.Storage;

namespace Twofold.Server.Api;

/// <summary>Posting a score with its replay, and reading back what the checker made of it.</summary>
public static class ScoreEndpoints
{
    public static void Map(IEndpointRouteBuilder _app)
    {
        _app.MapPost("/v1/leaderboards/{board}/scores", Submit).RequireAuthorization().WithName("SubmitScore")
            .Accepts<ScorePost>("application/json").Produces<Submitted>(202).ProducesProblem(400).ProducesProblem(409).ProducesProblem(413);
        _app.MapGet("/v1/submissions/{id}", Get).WithName("GetSubmission").Produces<SubmissionView>().ProducesProblem(404);
        _app.MapGet("/v1/submissions/{id}/replay", Replay).WithName("GetSubmissionReplay")
            .Produces(200, contentType: "application/gzip").ProducesProblem(404);
    }

    /// <summary>
    /// Length is tested first, so null and empty names fail. Letters are ASCII ones: "daily-1"
    /// passes, "é" does not.
    /// </summary>
    public static bool IsBoardName(string? _board) =>
        _board is { Length: >= 1 and <= 64 } && _board.All(_c => char.IsAsciiLetterOrDigit(_c) || _c is '.' or '_' or '-');

    /// <summary>
    /// Allows the codes 33 to 126, so a space inside the key is refused. A missing header reads as
    /// an empty string and fails on length.
    /// </summary>
    static bool IsIdempotencyKey(string? _key) => _key is { Length: >= 8 and <= 64 } && _key.All(_c => _c is > ' ' and < (char)127);

    static async Task<IResult> Submit([FromRoute(Name = "board")] string _board, HttpRequest _request, ClaimsPrincipal _user, ILeaderboardStore _store,
        TimeProvider _clock, CheckerSignal _signal)
    {
        if (!IsBoardName(_board)) return Problems.BadRequest("a board name is 1 to 64 letters, digits, '.', '_' or '-'");
        var key = _request.Headers["Idempotency-Key"].ToString();
        if (!IsIdempotencyKey(key)) return Problems.BadRequest("the Idempotency-Key header is required: 8 to 64 printable characters, new for each score");
        var (body, error) = await Body.ReadJson<ScorePost>(_request, Body.scoreCap).ConfigureAwait(false);
        if (error != null) return error;
        // Score is nullable so that a body without it can be told from a score of 0, which is
        // valid.
        if (body!.Score is not { } score || score < 0) return Problems.BadRequest("score is required: a whole number from 0 up");
        var (replay, replayError) = Body.Replay(body.Replay);
        if (replayError != null) return replayError;
        // Boards with the daily prefix get an extra check of the replay against the board and the
        // current time; a text back means refusal. Other boards skip it.
        if (_board.StartsWith(DailyBoards.prefix, StringComparison.Ordinal) && DailyBoards.Check(_board, replay!, _clock.GetUtcNow()) is { } notDaily)
            return Problems.BadRequest(notDaily);
        var result = await _store.SubmitAsync(new NewSubmission(Guid.CreateVersion7().ToString("N"), DeviceTokenHandler.PlayerId(_user), _board, score,
            key, replay!, _clock.GetUtcNow())).ConfigureAwait(false);
        // The store settles repeats and daily limits, since it sees earlier submissions. Both
        // refusals must return before Submission is read below.
        if (result.Outcome == SubmitOutcome.KeyReused)
            return Problems.Conflict("this Idempotency-Key was already used for another score; a new score needs a new key");
        if (result.Outcome == SubmitOutcome.DailyTaken)
            return Problems.Conflict("only the first daily game of a day counts, and this player's is in already");
        // A repeat has stored nothing new, so it does not wake the checker.
        if (result.Outcome == SubmitOutcome.Created) _signal.Pulse();
        // For a repeat this is the earlier submission, not the one built above, so its id is the
        // first one. The status sent is pending even if that submission has been checked since.
        var s = result.Submission;
        // A repeat gets the first answer word for word, so a retry after a lost reply looks like the reply.
        return Results.Json(new Submitted(s.Id, SubmissionStatus.pending, new Improved(s.ImprovedDay == 1, s.ImprovedWeek == 1, s.ImprovedAll == 1)),
            statusCode: StatusCodes.Status202Accepted);
    }

    static async Task<IResult> Get([FromRoute(Name = "id")] string _id, ILeaderboardStore _store)
    {
        // Ids made by Submit are 32 characters; one over 64 gets its 404 without a store query.
        var s = _id.Length <= 64 ? await _store.GetSubmissionAsync(_id).ConfigureAwait(false) : null;
        return s == null ? Problems.NotFound($"there is no submission '{_id}'") : Results.Ok(SubmissionView.Of(s));
    }

    static async Task<IResult> Replay([FromRoute(Name = "id")] string _id, ILeaderboardStore _store)
    {
        // Null covers an unknown id and one that is not verified alike, and the reply does not say
        // which.
        var bytes = _id.Length <= 64 ? await _store.GetVerifiedReplayAsync(_id).ConfigureAwait(false) : null;
        return bytes == null ? Problems.NotFound($"there is no verified submission '{_id}'") : Results.Bytes(bytes, "application/gzip", _id + ".replay.json.gz");
    }
}
