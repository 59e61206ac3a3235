/*
 * Walks the scene objects under each canvas and turns those with a UI rectangle into flat records,
 * which can be printed as tab-separated lines. ListElements starts one depth-first walk per
 * canvas, and Collect appends to one shared list, so a parent precedes its children. Describe
 * reads a node's components during the walk, while Format needs only the finished records.
 */
using System.Globalization;
using System.Text;
using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>Lists the UI for automation and for dumping it as text.</summary>
public static class UiQuery
{
    /// <summary>Every active element of every active canvas, in draw order.</summary>
    public static List<UiElementInfo> ListElements(Engine engine)
    {
        var found = new List<UiElementInfo>();
        foreach (var canvas in engine.Ui.CanvasesInDrawOrder) Collect(canvas.SceneObject, canvas, found);
        return found;
    }

    /// <summary>One line per element: path, kind, visibility, rectangle in window pixels and text.</summary>
    public static string Format(IEnumerable<UiElementInfo> elements)
    {
        var text = new StringBuilder();
        foreach (var e in elements)
        {
            var r = e.ScreenRect;
            text.Append(CultureInfo.InvariantCulture, $"{e.Path}\t{e.Kind}\t{(e.Visible ? "visible" : "hidden")}\t{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}");
            if (e.Text is not null) text.Append('\t').Append('"').Append(e.Text.Replace("\n", "\\n")).Append('"');
            text.Append('\n');
        }
        return text.ToString();
    }

    private static void Collect(SceneObject node, Canvas canvas, List<UiElementInfo> found)
    {
        if (!node.ActiveInHierarchy) return;
        // A nested canvas ends this walk, leaving its subtree to that canvas's own walk; otherwise
        // its elements would be listed under both.
        if (node.GetComponent<Canvas>() is { } own && own != canvas) return;
        if (node.GetComponent<UiRect>() is { } rect) found.Add(Describe(node, rect));
        foreach (var child in node.Children) Collect(child, canvas, found);
    }

    private static UiElementInfo Describe(SceneObject node, UiRect rect)
    {
        var graphic = node.GetComponent<UiGraphic>();
        var selectable = node.GetComponent<Selectable>();
        string kind = selectable?.GetType().Name ?? graphic?.GetType().Name ?? (node.GetComponent<Canvas>() is not null ? "Canvas" : "Rect");
        // The comparison binds tighter than ??, so the alpha test decides only for nodes without a
        // graphic.
        bool visible = graphic?.IsVisible ?? CanvasGroup.Resolve(node).Alpha > 0f;
        // A selectable borrows a label from its children; a plain container gets null, leaving
        // that text to the child's own entry.
        var label = node.GetComponent<Label>() ?? (selectable is not null ? node.GetComponentInChildren<Label>() : null);
        return new UiElementInfo(node.Path, kind, visible, label?.PlainText, rect.GetScreenRect(), selectable?.IsInteractable ?? false);
    }
}
