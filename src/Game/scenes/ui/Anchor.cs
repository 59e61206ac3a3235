using System.Numerics;

namespace Merla.Game.Scenes.Ui;

/// <summary>Where an element hangs in its parent: both anchors and the pivot at one point, or stretched.</summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    public static Anchor At(float x, float y) => new(new(x, y), new(x, y), new(x, y));

    public static readonly Anchor Center = At(0.5f, 0.5f);
    public static readonly Anchor Top = At(0.5f, 1f);
    public static readonly Anchor Bottom = At(0.5f, 0f);
    public static readonly Anchor Left = At(0f, 0.5f);
    public static readonly Anchor Right = At(1f, 0.5f);
    public static readonly Anchor TopLeft = At(0f, 1f);
    public static readonly Anchor TopRight = At(1f, 1f);
    public static readonly Anchor BottomLeft = At(0f, 0f);
    public static readonly Anchor BottomRight = At(1f, 0f);

    /// <summary>Fills the parent; a size then shrinks (negative) or grows it.</summary>
    public static readonly Anchor Stretch = new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f));

    /// <summary>Spans the parent's width along its top edge.</summary>
    public static readonly Anchor TopStrip = new(new(0f, 1f), Vector2.One, new(0.5f, 1f));

    /// <summary>Spans the parent's width along its bottom edge.</summary>
    public static readonly Anchor BottomStrip = new(Vector2.Zero, new(1f, 0f), new(0.5f, 0f));
}
