/*
 * Builds a headless engine for UI tests, so layout and pointer input can be exercised without a
 * real window. A test makes a canvas, hangs elements under it, then moves or presses the pointer.
 * The pointer helpers queue their input and run one frame themselves, so the results can be
 * checked as soon as they return.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

/// <summary>A headless engine with helpers to build canvases and move the primary pointer.</summary>
internal sealed class UiFixture
{
    public HeadlessHost Host { get; } = TestEngines.Host();

    public Engine Engine => Host.Engine;

    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = Engine.Scenes.Create(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>An element with its bottom-left corner at (x, y) of the parent, in canvas units.</summary>
    public T Element<T>(SceneObject parent, string name, float x, float y, float width, float height) where T : Component, new()
    {
        var o = Engine.Scenes.Create(name, parent);
        var rect = o.AddComponent<UiRect>();
        // With both anchors on the parent's corner nothing stretches, so SizeDelta below is the
        // full size and AnchoredPosition is the bottom-left corner itself.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return o.AddComponent<T>();
    }

    public Button ButtonAt(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var button = Element<Button>(parent, name, x, y, width, height);
        button.SceneObject.AddComponent<UiImage>();
        return button;
    }

    public void PointerTo(float x, float y)
    {
        Engine.Input.QueuePointer(new Vector2(x, y));
        Host.Frame();
    }

    /// <summary>
    /// The button stays down after this returns; a full click needs Release as well, which runs a
    /// second frame.
    /// </summary>
    public void Press(float x, float y)
    {
        Engine.Input.QueuePointer(new Vector2(x, y));
        Engine.Input.QueueButton(0, true);
        Host.Frame();
    }

    public void Release(float x, float y)
    {
        Engine.Input.QueuePointer(new Vector2(x, y));
        Engine.Input.QueueButton(0, false);
        Host.Frame();
    }
}
