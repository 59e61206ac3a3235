using Merla.Platform.Core;

namespace Merla.Game.Benchmark;

/// <summary>
/// The decimal text of each number shown so far, so a label rewritten every frame does not allocate a
/// new string once its values have been seen. Past <see cref="Capacity"/> distinct numbers new ones
/// are formatted each time, which bounds the memory a wildly varying figure can take.
/// </summary>
public sealed class NumberTexts
{
    public const int Capacity = 4096;

    private readonly Dictionary<int, string> _texts = [];
    private readonly Func<int, string> _format;

    public NumberTexts(Func<int, string>? format = null) => _format = format ?? TextForms.Int;

    public string this[int value]
    {
        get
        {
            if (_texts.TryGetValue(value, out var text)) return text;
            text = _format(value);
            if (_texts.Count < Capacity) _texts.Add(value, text);
            return text;
        }
    }
}
