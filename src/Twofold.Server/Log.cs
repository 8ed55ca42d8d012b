namespace Twofold.Server;

// The generator wants the logger and the exception without the leading underscore.
/// <summary>The service's log lines. None carries a token, a secret or a replay.</summary>
static partial class Log
{
    [LoggerMessage(1, LogLevel.Information, "Storage ready: {Store}")]
    public static partial void StorageReady(this ILogger log, string Store);

    [LoggerMessage(2, LogLevel.Error, "The checker could not take work from the database")]
    public static partial void ClaimFailed(this ILogger log, Exception error);

    [LoggerMessage(3, LogLevel.Error, "Checking submission {Id} failed")]
    public static partial void CheckFailed(this ILogger log, Exception error, string Id);

    [LoggerMessage(4, LogLevel.Information, "Submission {Id}: {Status} in {Ms} ms")]
    public static partial void Checked(this ILogger log, string Id, string Status, long Ms);

    [LoggerMessage(5, LogLevel.Error, "The verdict on submission {Id} could not be stored")]
    public static partial void VerdictNotStored(this ILogger log, Exception error, string Id);

    [LoggerMessage(6, LogLevel.Warning, "The game exited with code {Code} while checking a replay: {Error}")]
    public static partial void GameFailed(this ILogger log, int Code, string Error);
}
