using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Ui;

/// <summary>The product's colours and type sizes, shared by every screen.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = Color.FromBytes(14, 17, 24);
    public static readonly Color Panel = Color.FromBytes(24, 29, 40, 242);
    public static readonly Color PanelRaised = Color.FromBytes(34, 41, 56);
    public static readonly Color Line = Color.FromBytes(56, 66, 88);
    public static readonly Color Accent = Color.FromBytes(255, 153, 36);
    public static readonly Color AccentSoft = Color.FromBytes(255, 153, 36, 60);
    public static readonly Color Positive = Color.FromBytes(72, 204, 120);
    public static readonly Color Negative = Color.FromBytes(235, 80, 72);
    public static readonly Color Text = Color.FromBytes(236, 240, 247);
    public static readonly Color TextDim = Color.FromBytes(150, 160, 180);
    public static readonly Color ButtonFace = Color.FromBytes(46, 55, 74);

    /// <summary>The widest a screen's content grows, in canvas units (about 18:9 at the reference height).</summary>
    public const float MaxContentWidth = 1440f;

    public const int Title = 44;
    public const int Heading = 28;
    public const int Body = 20;
    public const int Small = 16;
}
