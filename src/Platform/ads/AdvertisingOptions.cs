namespace Merla.Platform.Ads;

/// <summary>
/// The application's ad account: the game identifier it is registered under and its placements.
/// Deployment data, set where the application is composed.
/// </summary>
public sealed record AdvertisingOptions
{
    /// <summary>The seven-digit identifier of the application at the ad network.</summary>
    public string GameId { get; init; } = "";

    public IReadOnlyList<AdPlacement> Placements { get; init; } = [];

    /// <summary>Real seconds a placement takes to load after initialisation and after each showing.</summary>
    public float LoadSeconds { get; init; } = 1f;
}
