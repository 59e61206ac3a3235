using System.Text.Json.Serialization;

namespace Merla.Leaderboards;

/// <summary>The head of a line of the rejected file: when and why the store refused the record; the record's own pending line follows under <see cref="RecordKey"/>.</summary>
internal sealed record RejectedRecord(
    [property: JsonPropertyName("rejected")] long Rejected,
    [property: JsonPropertyName("reason")] string Reason)
{
    public const string RecordKey = "record";
}
