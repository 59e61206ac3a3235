using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>One line of the score board: its object and the labels for rank, device, score, and the graphics renderer and date under the device.</summary>
public sealed class ScoreRow(SceneObject root, Label rank, Label name, Label score, Label renderer, Label date)
{
    public SceneObject Root { get; } = root;
    public Label Rank { get; } = rank;
    public Label Name { get; } = name;
    public Label Score { get; } = score;
    public Label Renderer { get; } = renderer;
    public Label Date { get; } = date;
}
