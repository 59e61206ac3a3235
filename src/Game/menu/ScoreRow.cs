using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>One line of the score board: its object and the labels for rank, device, graphics renderer, render size, date and score.</summary>
public sealed class ScoreRow(SceneObject root, Label rank, Label name, Label score, Label renderer, Label size, Label date)
{
    public SceneObject Root { get; } = root;
    public Label Rank { get; } = rank;
    public Label Name { get; } = name;
    public Label Score { get; } = score;
    public Label Renderer { get; } = renderer;
    public Label Size { get; } = size;
    public Label Date { get; } = date;
}
