using Merla.Game.Scenes.Menu;

namespace Merla.Game.Tests.Connectivity;

/// <summary>The ads object "Admanager" in a headless engine, started; its placements load after a second of real time.</summary>
internal sealed class AdsFixture : GameHost
{
    public AdsFixture()
    {
        Ads = AdsObject.Create(Engine);
        Panel = Ads.GetComponent<AdPanel>()!;
        Host.Frame(0f);
    }

    public AdsManager Ads { get; }

    public AdPanel Panel { get; }

    public void LoadPlacements() => Host.Seconds(1.5f);
}
