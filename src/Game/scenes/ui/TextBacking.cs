using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Ui;

/// <summary>
/// Sizes a dark backing to the text it sits behind, so a label over the battlefield (the device name
/// in the corner) reads on grass and sand alike. The width is an estimate from the number of
/// characters, which is all the game can know of a font; the label itself keeps its own box.
/// </summary>
public sealed class TextBacking : Behaviour
{
    public Label? label;
    public UiRect? backing;
    public float unitsPerCharacter = 9f;
    public float padding = 20f;

    private string? _sizedFor;

    protected override void Update()
    {
        if (label is null || backing is null || ReferenceEquals(_sizedFor, label.Text)) return;
        _sizedFor = label.Text;
        // No text, no backing: it shrinks to nothing rather than being switched off, as it may carry its own label.
        backing.SizeDelta = backing.SizeDelta with { X = label.PlainText.Length == 0 ? 0f : label.PlainText.Length * unitsPerCharacter + padding };
    }
}
