using System.Text;
using System.Text.Json;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The checks a posted record must pass before it is ranked: every key present, names of at most 64
/// characters without control characters, a timestamp, data of at most 16 KB holding a window run's record
/// that <see cref="RunPlausibility"/> finds possible and whose score follows from its tests' figures.
/// Each failure names its field. The record is stamped with the service's time of receipt; the machine's
/// timestamp is kept beside it as a fact and never refused, since a machine's clock is often off.
/// </summary>
internal sealed class SubmissionValidator(TimeProvider clock, RunTokens tokens)
{
    public const int MaxNameLength = LeaderboardNames.MaxLength;
    public const int MaxDataBytes = 16 * 1024;

    /// <summary>The record ready to store, or null with the reasons by field in <paramref name="errors"/>.</summary>
    public ValidatedSubmission? Validate(ScoreSubmission submission, Dictionary<string, string[]> errors)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        CheckName(submission.UserId, LeaderboardRecord.UserIdKey, errors);
        CheckName(submission.UserName, LeaderboardRecord.UserNameKey, errors);
        if (submission.Score is null) errors.TryAdd(LeaderboardRecord.ScoreKey, ["is missing"]);
        else if (submission.Score < 0) errors[LeaderboardRecord.ScoreKey] = ["is negative"];
        if (submission.Timestamp is null) errors.TryAdd(LeaderboardRecord.TimestampKey, ["is missing"]);
        Guid runId = default;
        if (string.IsNullOrWhiteSpace(submission.RunId)) errors.TryAdd(LeaderboardRecord.RunIdKey, ["is missing"]);
        else if (!Guid.TryParse(submission.RunId, out runId)) errors[LeaderboardRecord.RunIdKey] = ["is not a UUID"];
        var run = CheckRun(submission, runId, errors);
        var token = run is null ? null : CheckToken(submission.Token, run, now, errors);
        if (errors.Count > 0 || run is null) return null;
        var record = new LeaderboardRecord(submission.UserId!, submission.UserName!, submission.Score!.Value, LeaderboardTimestamp.FromUtc(now), submission.Data)
        {
            RunId = RunIds.Canonical(runId),
            ClientTimestamp = submission.Timestamp,
            TokenIssued = token is { } issued ? LeaderboardTimestamp.FromUtc(issued.Issued.UtcDateTime) : null,
        };
        return new ValidatedSubmission(record, RunFacts.Of(run), token);
    }

    /// <summary>
    /// A token this board signed, issued at least the run's own measured seconds before now (a run cannot end
    /// before it has lasted them); null without a token. Whether it was used before is the table's to say.
    /// </summary>
    private RunToken? CheckToken(string? text, RunRecord run, DateTime now, Dictionary<string, string[]> errors)
    {
        if (text is null) return null;
        if (tokens.Read(text) is not { } token)
        {
            errors[LeaderboardRecord.TokenKey] = ["is not a run token this board issued"];
            return null;
        }
        double elapsed = (now - token.Issued.UtcDateTime).TotalSeconds;
        double measured = run.HasReadableTests ? run.Tests.Sum(t => t.Seconds) : 0;
        if (elapsed < measured)
            errors[LeaderboardRecord.TokenKey] = [string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"was issued {Math.Max(0, elapsed):0.0} s before the run arrived, less than the {measured:0.0} s the run measured")];
        return token;
    }

    private static void CheckName(string? value, string field, Dictionary<string, string[]> errors)
    {
        if (string.IsNullOrWhiteSpace(value)) errors.TryAdd(field, ["is missing"]);
        else if (value.Length > MaxNameLength) errors[field] = [$"is longer than {MaxNameLength} characters"];
        else if (TextRules.Fault(value) is { } fault) errors[field] = [fault];
    }

    private static RunRecord? CheckRun(ScoreSubmission submission, Guid runId, Dictionary<string, string[]> errors)
    {
        const string field = LeaderboardRecord.DataKey;
        if (string.IsNullOrWhiteSpace(submission.Data))
        {
            errors.TryAdd(field, ["is missing: a ranked score carries its run record"]);
            return null;
        }
        if (Encoding.UTF8.GetByteCount(submission.Data) > MaxDataBytes)
        {
            errors[field] = [$"is larger than {MaxDataBytes / 1024} KB"];
            return null;
        }
        if (TextFault(submission.Data) is { } text)
        {
            errors[text.Path] = [text.Fault];
            return null;
        }
        if (!RunRecord.TryParse(submission.Data, out var run, out var error) || run is null)
        {
            errors[field] = [error];
            return null;
        }
        foreach (var (name, reason) in RunPlausibility.Check(run, field)) errors[name] = [reason];
        if (errors.ContainsKey(field + ".tests")) return run;
        if (submission.Score is { } score && score != run.Score) errors.TryAdd(LeaderboardRecord.ScoreKey, ["differs from the run record's score"]);
        if (runId != default && !(Guid.TryParse(run.RunId, out var recorded) && recorded == runId))
            errors.TryAdd(LeaderboardRecord.RunIdKey, ["differs from the run record's runId"]);
        return run;
    }

    /// <summary>A control character anywhere in the run record, named by its path ("data.graphics.renderer").</summary>
    private static (string Path, string Fault)? TextFault(string data)
    {
        if (TextRules.Fault(data.Replace("\n", "").Replace("\r", "").Replace("\t", "")) is { } raw) return (LeaderboardRecord.DataKey, raw);
        try
        {
            using var document = JsonDocument.Parse(data);
            return TextRules.FaultInside(document.RootElement, LeaderboardRecord.DataKey);
        }
        catch (JsonException)
        {
            return null; // not JSON: the run record's own parse says so
        }
    }
}
