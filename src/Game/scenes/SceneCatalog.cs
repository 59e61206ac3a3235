using Merla.Platform.Core;

namespace Merla.Game.Scenes;

/// <summary>Every scene of the game, in build order ("MainMenu" is index 0).</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register("MainMenu", MainMenuScene.Build);
        engine.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        Battle.LevelScenes.Register(engine.Scenes);
        Benchmark.AutoTestScenes.Register(engine.Scenes);
    }
}
