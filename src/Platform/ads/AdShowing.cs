namespace Merla.Platform.Ads;

/// <summary>The advertisement on screen: what the panel that presents it needs to draw.</summary>
public sealed class AdShowing
{
    internal AdShowing(AdPlacement placement, bool isTest)
    {
        Placement = placement;
        IsTest = isTest;
    }

    public AdPlacement Placement { get; }

    /// <summary>A test advertisement, which must say so on screen.</summary>
    public bool IsTest { get; }

    /// <summary>Real seconds it has been on screen.</summary>
    public float Elapsed { get; internal set; }

    public float Remaining => MathF.Max(0f, Placement.Seconds - Elapsed);

    /// <summary>Closing now counts as watched to the end.</summary>
    public bool Complete => Elapsed >= Placement.Seconds;
}
