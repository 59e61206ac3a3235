using System.Text;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The checks a posted record must pass before it is ranked: every key present, names of at most 64
/// characters, data of at most 16 KB holding a window run's record whose score follows from its tests'
/// figures, a timestamp that is not in the future. Each failure names its field.
/// </summary>
internal sealed class SubmissionValidator(TimeProvider clock, TimeSpan skew)
{
    public const int MaxNameLength = 64;
    public const int MaxDataBytes = 16 * 1024;

    /// <summary>The record ready to store, or null with the reasons by field in <paramref name="errors"/>.</summary>
    public ValidatedSubmission? Validate(ScoreSubmission submission, Dictionary<string, string[]> errors)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        CheckName(submission.UserId, LeaderboardRecord.UserIdKey, errors);
        CheckName(submission.UserName, LeaderboardRecord.UserNameKey, errors);
        if (submission.Score is null) errors[LeaderboardRecord.ScoreKey] = ["is missing"];
        else if (submission.Score < 0) errors[LeaderboardRecord.ScoreKey] = ["is negative"];
        if (submission.Timestamp is null) errors[LeaderboardRecord.TimestampKey] = ["is missing"];
        else if (submission.Timestamp > LeaderboardTimestamp.FromUtc(now + skew)) errors[LeaderboardRecord.TimestampKey] = ["is in the future"];
        if (string.IsNullOrWhiteSpace(submission.RunId)) errors[LeaderboardRecord.RunIdKey] = ["is missing"];
        else if (!Guid.TryParse(submission.RunId, out _)) errors[LeaderboardRecord.RunIdKey] = ["is not a UUID"];
        var run = CheckRun(submission, errors);
        if (errors.Count > 0 || run is null) return null;
        var record = new LeaderboardRecord(submission.UserId!, submission.UserName!, submission.Score!.Value,
            LeaderboardTimestamp.Resolve(submission.Timestamp!.Value, now), submission.Data) { RunId = RunIds.Canonical(Guid.Parse(submission.RunId!)) };
        return new ValidatedSubmission(record, RunFacts.Of(run));
    }

    private static void CheckName(string? value, string field, Dictionary<string, string[]> errors)
    {
        if (string.IsNullOrWhiteSpace(value)) errors[field] = ["is missing"];
        else if (value.Length > MaxNameLength) errors[field] = [$"is longer than {MaxNameLength} characters"];
    }

    private static RunRecord? CheckRun(ScoreSubmission submission, Dictionary<string, string[]> errors)
    {
        const string field = LeaderboardRecord.DataKey;
        if (string.IsNullOrWhiteSpace(submission.Data))
        {
            errors[field] = ["is missing: a ranked score carries its run record"];
            return null;
        }
        if (Encoding.UTF8.GetByteCount(submission.Data) > MaxDataBytes)
        {
            errors[field] = [$"is larger than {MaxDataBytes / 1024} KB"];
            return null;
        }
        if (!RunRecord.TryParse(submission.Data, out var run, out var error) || run is null)
        {
            errors[field] = [error];
            return null;
        }
        if (run.Mode != RunRecord.WindowMode)
            errors[field + ".mode"] = [run.IsHeadless ? "a headless run measures the simulation, not graphics, and is not ranked" : $"\"{run.Mode}\" is not a mode"];
        if (run.Clock is not (RunRecord.RealClock or RunRecord.FixedFramesClock)) errors[field + ".clock"] = [$"\"{run.Clock}\" is not a clock"];
        if (!run.ScoreFollowsFromTests()) errors[field + ".tests"] = ["the run's score does not follow from its tests' frame rates"];
        else if (submission.Score is { } score && score != run.Score) errors[LeaderboardRecord.ScoreKey] = ["differs from the run record's score"];
        foreach (var test in run.Tests)
            if (FrameTimeSeries.Problem(test.FrameTimesMs) is { } problem) errors[$"{field}.tests[{test.Test}].frameTimesMs"] = [problem];
        if (Guid.TryParse(submission.RunId, out var runId) && !(Guid.TryParse(run.RunId, out var recorded) && recorded == runId))
            errors[LeaderboardRecord.RunIdKey] = ["differs from the run record's runId"];
        return run;
    }
}
