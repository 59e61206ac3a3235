namespace Merla.Platform.Ui;

/// <summary>The combined effect of the canvas groups over one element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts);
