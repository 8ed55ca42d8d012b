/*
 * Builds the API's error replies in one shape. Endpoints return an IResult from Result or one of
 * its shorthands, while code without an endpoint result to return calls Write, which sends the
 * same three values straight to the response.
 */
using Microsoft.AspNetCore.Mvc;

namespace Twofold.Server.Api;

/// <summary>Errors as problem details, each with a sentence saying what went wrong.</summary>
public static class Problems
{
    public static IResult Result(int _status, string _title, string _detail) =>
        Results.Problem(statusCode: _status, title: _title, detail: _detail);

    public static IResult BadRequest(string _detail) => Result(StatusCodes.Status400BadRequest, "Bad request", _detail);
    public static IResult NotFound(string _detail) => Result(StatusCodes.Status404NotFound, "Not found", _detail);
    public static IResult Conflict(string _detail) => Result(StatusCodes.Status409Conflict, "Conflict", _detail);
    public static IResult TooLarge(string _detail) => Result(StatusCodes.Status413PayloadTooLarge, "Payload too large", _detail);

    /// <summary>For the places outside an endpoint (the sign-in challenge, the rate limiter).</summary>
    public static async Task Write(HttpContext _context, int _status, string _title, string _detail)
    {
        // Set before writing, because the status cannot change once the body has started. The
        // Status inside ProblemDetails fills the JSON field and does not set the response code.
        _context.Response.StatusCode = _status;
        var writer = _context.RequestServices.GetRequiredService<IProblemDetailsService>();
        await writer.WriteAsync(new ProblemDetailsContext
        {
            HttpContext = _context,
            ProblemDetails = new ProblemDetails { Status = _status, Title = _title, Detail = _detail },
        }).ConfigureAwait(false);
    }
}
