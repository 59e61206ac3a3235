using System.Globalization;

namespace Merla.Platform.Core;

/// <summary>
/// The text forms the game shows: integers in plain decimal, floats in the general form with up to 7
/// significant digits, doubles with up to 15, and the patterns "0" and "0.00"; all in the current culture.
/// (The shortest round-trip form of .NET would print 97.87999725341797 where 97.879997253418 is meant.)
/// </summary>
public static class TextForms
{
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Double(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    public static string Int(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Int(long value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>A custom numeric pattern such as "0" or "0.00".</summary>
    public static string Pattern(float value, string pattern) => value.ToString(pattern, CultureInfo.CurrentCulture);

    public static string Pattern(double value, string pattern) => value.ToString(pattern, CultureInfo.CurrentCulture);

    /// <summary>Any value in its text form: floats and doubles as above, others by their own formatting.</summary>
    public static string Format<T>(T value) => value switch
    {
        float f => Float(f),
        double d => Double(d),
        IFormattable formattable => formattable.ToString(null, CultureInfo.CurrentCulture),
        null => "",
        _ => value.ToString() ?? "",
    };
}
