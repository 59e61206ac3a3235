using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>The scene object "Firebase Services" with the cloud database's components, for every scene that submits or shows scores.</summary>
public static class CloudServices
{
    public static SceneObject Create(Engine engine)
    {
        var services = engine.Scenes.Create(CloudDatabase.ServicesObjectName);
        services.AddComponent<CloudDatabase>();
        return services;
    }
}
