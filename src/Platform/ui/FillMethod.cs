namespace Merla.Platform.Ui;

/// <summary>How an image shows its fill amount: not at all, as a bar growing rightwards, or as a clockwise sweep from the top.</summary>
public enum FillMethod { None, Horizontal, Radial360 }
