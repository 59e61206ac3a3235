using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Ui;

/// <summary>Keeps an element's opacity at a share of another's, so a backing fades in and out with its text.</summary>
public sealed class FadeWith : Behaviour
{
    public UiGraphic? source;
    public UiGraphic? target;
    public float opacity = 1f;

    protected override void Update()
    {
        if (source is null || target is null) return;
        float alpha = source.Color.A * opacity;
        if (target.Color.A != alpha) target.Color = target.Color.WithAlpha(alpha);
    }
}
