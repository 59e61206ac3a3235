using System.Globalization;

namespace Merla.Platform.Core;

/// <summary>
/// The text of each number shown so far, so a label rewritten every frame does not allocate a new
/// string once its values have been seen; <see cref="Prepare"/> makes a range of them in advance (a
/// countdown, a count of enemies) so that not even a figure's first appearance does. Past
/// <see cref="Capacity"/> distinct numbers new ones are formatted each time, which bounds the memory a
/// wildly varying figure can take. A change of the current culture forgets the texts made so far.
/// </summary>
public sealed class NumberTexts
{
    public const int Capacity = 4096;

    private readonly Dictionary<int, string> _texts = [];
    private readonly Func<int, string> _format;
    private CultureInfo _culture = CultureInfo.CurrentCulture;

    public NumberTexts(Func<int, string>? format = null) => _format = format ?? TextForms.Int;

    public string this[int value]
    {
        get
        {
            ForgetIfCultureChanged();
            if (_texts.TryGetValue(value, out var text)) return text;
            text = _format(value);
            if (_texts.Count < Capacity) _texts.Add(value, text);
            return text;
        }
    }

    /// <summary>Makes the texts of every number from <paramref name="lowest"/> to <paramref name="highest"/> now.</summary>
    public void Prepare(int lowest, int highest)
    {
        ForgetIfCultureChanged();
        for (int value = lowest; value <= highest && _texts.Count < Capacity; value++)
            if (!_texts.ContainsKey(value)) _texts.Add(value, _format(value));
    }

    private void ForgetIfCultureChanged()
    {
        if (ReferenceEquals(_culture, CultureInfo.CurrentCulture)) return;
        _culture = CultureInfo.CurrentCulture;
        _texts.Clear();
    }
}
