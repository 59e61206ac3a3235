namespace Merla.Platform.Ads;

/// <summary>A slot the application's ad account defines: its identifier, its format and how many seconds a showing lasts.</summary>
public sealed record AdPlacement(string Id, AdFormat Format, float Seconds)
{
    public float Seconds { get; } = float.IsFinite(Seconds) && Seconds > 0f
        ? Seconds
        : throw new ArgumentOutOfRangeException(nameof(Seconds), $"Placement \"{Id}\" needs a showing length above 0 seconds.");
}
