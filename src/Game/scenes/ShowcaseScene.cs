using Merla.Platform.Core;

namespace Merla.Game.Scenes;

/// <summary>A small lit scene used to check that drawing works end to end.</summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(Engine engine)
    {
        var camera = engine.Scenes.Create("Main Camera");
        camera.Tag = "MainCamera";
        engine.Scenes.Create("Ground");
        engine.Scenes.Create("Crate");
    }
}
