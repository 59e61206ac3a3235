namespace Merla.App;

/// <summary>What `merla bench` was asked for.</summary>
internal sealed record BenchOptions
{
    public bool Headless { get; init; }
    public string? JsonPath { get; init; }
    public Resolution Resolution { get; init; } = new(1280, 720);

    /// <summary>True when the size was given: the window then keeps it.</summary>
    public bool FixedResolution { get; init; }

    /// <summary>Real seconds one test may take before the run is given up.</summary>
    public double TestTimeoutSeconds { get; init; } = 900;
}
