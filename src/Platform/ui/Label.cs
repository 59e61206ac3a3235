using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>A text label. With <see cref="RichText"/> its text may carry bold and colour tags.</summary>
public sealed class Label : UiGraphic
{
    private string _text = "";
    private int _fontSize = 14;
    private IReadOnlyList<TextRun>? _runs;
    private (string Text, Color Color, bool Bold, bool Rich) _runsMadeFrom;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A font size must be above 0.");
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool Bold { get; set; }

    public bool RichText { get; set; } = true;

    /// <summary>The text split into styled runs; parsed again only after the text or its style changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var source = (_text, Color, Bold, RichText);
            if (_runs is not null && _runsMadeFrom == source) return _runs;
            _runsMadeFrom = source;
            _runs = RichText ? Ui.RichText.Parse(_text, Color, Bold)
                : _text.Length == 0 ? [] : [new TextRun(_text, Color, Bold)];
            return _runs;
        }
    }

    internal override void AddLook(ref PictureHash hash)
    {
        hash.Add(_text);
        hash.Add(_fontSize);
        hash.Add((int)Alignment);
        hash.Add(Bold);
        hash.Add(RichText);
    }

    /// <summary>The text as the player reads it, without tags.</summary>
    public string PlainText => RichText ? Ui.RichText.Strip(_text) : _text;
}
