namespace Merla.Platform.Ui;

/// <summary>One active UI element as automation sees it. <paramref name="Text"/> is the label's plain text, null when there is no label.</summary>
public sealed record UiElementInfo(string Path, string Kind, bool Visible, string? Text, Rect ScreenRect, bool Interactable);
