using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>One earlier run on the score board's "this machine" list: a button with its pick mark, date, score, test scores, render size and clock.</summary>
public sealed record HistoryRow(SceneObject Root, Label Mark, Label Date, Label Score, Label[] Tests, Label Size, Label Clock);
