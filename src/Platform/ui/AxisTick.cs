namespace Merla.Platform.Ui;

/// <summary>A mark on a graph's axis: where it sits as a fraction of the axis, and its label.</summary>
public readonly record struct AxisTick(float At, string Text);
