using System.Globalization;
using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// Shows the rank picture on score board rows ranked 1 to 3 and hides it further down. The picture is
/// switched on only together with a change of picture, so a row that drops below 3 and comes back to
/// its old rank stays hidden.
/// </summary>
public sealed class RankingSystem : Behaviour
{
    /// <summary>Sprite names for ranks 1, 2 and 3.</summary>
    public string?[] ranks = [];
    public UiImage? image;
    public Label? no;

    protected override void Update()
    {
        if (image is null || no is null) return;
        // A rank that is not a number leaves the badge as it is.
        if (!int.TryParse(no.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int rank)) return;
        if (rank is >= 1 and <= 3) ShowRank(rank);
        else if (rank > 3 && image.Enabled) image.Enabled = false;
    }

    private void ShowRank(int rank)
    {
        if (rank > ranks.Length) return;
        var sprite = ranks[rank - 1];
        if (image!.Sprite == sprite) return;
        image.Enabled = true;
        image.Sprite = sprite;
    }
}
