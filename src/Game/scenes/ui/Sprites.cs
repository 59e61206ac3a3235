namespace Merla.Game.Scenes.Ui;

/// <summary>Names of the sprites the drawing backend makes in code (no sprite means a plain rectangle).</summary>
public static class Sprites
{
    public const string Rounded = "rounded";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Star = "star";
    public const string Play = "play";
    public const string Pause = "pause";
    public const string Cross = "cross";
    public const string Gradient = "gradient";
    public const string Badge1 = "badge-gold";
    public const string Badge2 = "badge-silver";
    public const string Badge3 = "badge-bronze";
}
