using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>A sprite (by name) or a plain colour block, optionally partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the sprite the backend draws; null draws a plain rectangle in the colour.</summary>
    public string? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Fraction shown, kept within 0 to 1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void AddLook(ref PictureHash hash)
    {
        hash.Add(Sprite);
        hash.Add((int)FillMethod);
        hash.Add(_fillAmount);
    }
}
