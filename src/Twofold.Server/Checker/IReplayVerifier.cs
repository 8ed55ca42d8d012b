using Twofold.Server.Storage;

namespace Twofold.Server.Checker;

/// <summary>What the checker concluded about one replay, before the time it took is added.</summary>
public sealed record CheckDecision(string Status, string? Reason, bool? CleanStart)
{
    public static CheckDecision Unverifiable(string _reason) => new(SubmissionStatus.unverifiable, _reason, null);
    public static CheckDecision Rejected(string _reason) => new(SubmissionStatus.rejected, _reason, null);
}

/// <summary>Plays a submitted replay and says whether it reaches the claimed score.</summary>
public interface IReplayVerifier
{
    Task<CheckDecision> VerifyAsync(ClaimedSubmission _submission, CancellationToken _ct);
}
