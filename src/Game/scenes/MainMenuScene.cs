using Merla.Platform.Core;

namespace Merla.Game.Scenes;

/// <summary>The front door of the application.</summary>
internal static class MainMenuScene
{
    public static void Build(Engine engine)
    {
        var camera = engine.Scenes.Create("Main Camera");
        camera.Tag = "MainCamera";
        engine.Scenes.Create("Canvas");
    }
}
