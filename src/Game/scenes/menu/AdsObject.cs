using Merla.Platform.Core;

namespace Merla.Game.Scenes.Menu;

/// <summary>The menu's ads object "Admanager": the ads component and the panel that presents its advertisements.</summary>
public static class AdsObject
{
    public static AdsManager Create(Engine engine)
    {
        var admanager = engine.Scenes.Create(AdsManager.ObjectName);
        admanager.AddComponent<AdPanel>();
        return admanager.AddComponent<AdsManager>();
    }
}
