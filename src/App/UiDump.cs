using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.App;

/// <summary>The automation view of a screen: every active UI element with its path, visibility and text.</summary>
internal static class UiDump
{
    public static void Write(Engine engine, TextWriter output)
    {
        output.Write(UiQuery.Format(UiQuery.ListElements(engine)));
    }
}
