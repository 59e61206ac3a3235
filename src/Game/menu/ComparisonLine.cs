using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>One line of the score board's comparison: the figure's name, its value in each run and the change.</summary>
public sealed record ComparisonLine(SceneObject Root, Label Figure, Label A, Label B, Label Change);
