using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>One line of the score board: its object and the labels for rank, name and score.</summary>
public sealed class ScoreRow(SceneObject root, Label rank, Label name, Label score)
{
    public SceneObject Root { get; } = root;
    public Label Rank { get; } = rank;
    public Label Name { get; } = name;
    public Label Score { get; } = score;
}
