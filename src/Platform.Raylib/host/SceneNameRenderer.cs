/*
 * Lists active objects' paths in rows under a heading; Draw must run between BeginFrame and
 * EndFrame, which open and close raylib's drawing.
 */
using Merla.Platform.Core;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>Draws the names of the active scene's objects: a window that shows what is loaded.</summary>
internal sealed class SceneNameRenderer : IFrameRenderer
{
    public void BeginFrame() => RaylibApi.BeginDrawing();

    public void Draw(Engine engine)
    {
        RaylibApi.ClearBackground(new Color(24, 28, 36, 255));
        RaylibApi.DrawText($"{WindowHost.Title} - {engine.Scenes.ActiveSceneName}", 20, 20, 28, Color.RayWhite);
        int y = 64;
        foreach (var o in engine.Scenes.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            RaylibApi.DrawText(o.Path, 20, y, 18, Color.LightGray);
            y += 22;
            // Tested after drawing, so the first active object gets its row at any window height;
            // at height 720 the 29th row, at 680, is the last.
            if (y > RaylibApi.GetScreenHeight() - 20) break;
        }
    }

    public void EndFrame() => RaylibApi.EndDrawing();
}
