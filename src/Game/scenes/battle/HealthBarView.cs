using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Shows an enemy's health bar from the x scale its enemy gives the bar's object (the fraction of
/// health left): the fill follows it from red to green, and the bar disappears at 0.
/// </summary>
public sealed class HealthBarView : Behaviour
{
    public UiImage Track = null!;
    public UiImage Fill = null!;
    public Color Full = Color.Green;
    public Color Empty = Color.Red;

    private float _shown = -1f;

    protected override void Update()
    {
        float fraction = Math.Clamp(Transform.LocalScale.X, 0f, 1f);
        if (fraction == _shown) return;
        _shown = fraction;
        Track.Enabled = fraction > 0f;
        Fill.Enabled = fraction > 0f;
        Fill.FillAmount = fraction;
        Fill.Color = Color.Lerp(Empty, Full, fraction);
    }
}
