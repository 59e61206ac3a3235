using Merla.Platform.Core;

namespace Merla.App;

/// <summary>The automation view of a screen: every active object with its path.</summary>
internal static class UiDump
{
    public static void Write(Engine engine, TextWriter output)
    {
        foreach (var o in engine.Scenes.Objects)
            if (o.ActiveInHierarchy) output.WriteLine(o.Path);
    }
}
