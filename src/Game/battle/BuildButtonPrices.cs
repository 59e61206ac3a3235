using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Bulwark;

/// <summary>
/// Greys the build buttons the player cannot afford and shows their price in red; they stay pressable,
/// so a press still brings the money notice. Texts are rebuilt only when affordability changes.
/// </summary>
public sealed class BuildButtonPrices : Behaviour
{
    public static readonly Color Greyed = Color.FromBytes(44, 48, 58);
    public const string PriceRed = "#eb5048";

    /// <summary>One build button: its face, its caption, the tower's name and its price.</summary>
    public sealed record Entry(UiImage Face, Label Caption, string TowerName, int Cost)
    {
        internal Color Normal { get; } = Face.Color;
        internal Color NormalCaption { get; } = Caption.Color;
        internal string AffordableText { get; } = TowerName + "  " + TextForms.Int(Cost) + "$";
        internal string TooDearText { get; } = TowerName + "  <color=" + PriceRed + ">" + TextForms.Int(Cost) + "$</color>";
        internal bool? ShownAffordable { get; set; }
    }

    public List<Entry> buttons = [];

    private GameManager? gameManager;

    protected override void Start() => gameManager = Scenes.FindComponent<GameManager>();

    protected override void Update()
    {
        if (gameManager is null) return;
        int money = gameManager.Money;
        foreach (var entry in buttons)
        {
            bool affordable = money >= entry.Cost;
            if (entry.ShownAffordable == affordable) continue;
            entry.ShownAffordable = affordable;
            entry.Face.Color = affordable ? entry.Normal : Greyed;
            entry.Caption.Text = affordable ? entry.AffordableText : entry.TooDearText;
            entry.Caption.Color = affordable ? entry.NormalCaption : entry.NormalCaption.WithAlpha(0.6f);
        }
    }
}
