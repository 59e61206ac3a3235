/*
 * Checks how numbers become text and when that work is done. The format tests pin the culture
 * through CultureScope, because decimal signs depend on it and the machine's own culture would
 * change the expected strings. The log and NumberTexts tests count calls to a formatter, since the
 * text alone can't show whether it was made again or made needlessly.
 */
using System.Globalization;
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public class TextAndLogTests
{
    [Fact]
    public void Floats_use_7_significant_digits_and_doubles_15()
    {
        using var _ = new CultureScope("en-US");
        float celsius = 36.6f;
        // The float nearest 36.6 is about 36.5999985, and widening it to double keeps that error:
        // times 1.8 plus 32 gives 97.87999725341797, which 15 digits show as 97.879997253418
        // rather than 97.88.
        double fahrenheit = celsius * 1.8 + 32;

        Assert.Equal("36.6 °C / 97.879997253418 °F", $"{TextForms.Float(celsius)} °C / {TextForms.Double(fahrenheit)} °F");
        Assert.Equal("0.3333333", TextForms.Float(1f / 3f));
        Assert.Equal("123.46", TextForms.Pattern(123.456f, "0.00"));
        Assert.Equal("60", TextForms.Pattern(59.6f, "0"));
    }

    [Fact]
    public void Text_forms_follow_the_current_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("36,6", TextForms.Float(36.6f));
        Assert.Equal("123,46", TextForms.Pattern(123.456, "0.00"));
    }

    [Fact]
    public void A_disabled_debug_level_does_not_format_its_arguments()
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var probe = new FormatProbe();

        // The count stays 0 because the level is checked before the placeholder is formatted; an
        // ordinary interpolated string would have called the probe already.
        log.Debug($"angle {probe}");
        Assert.Equal(0, probe.Formatted);

        log.MinimumLevel = LogLevel.Debug;
        log.Debug($"angle {probe}");
        Assert.Equal(1, probe.Formatted);
        Assert.Equal("angle probe", Assert.Single(sink.Messages));
    }

    [Fact]
    public void Number_texts_are_made_once_each_and_prepared_ones_before_they_are_shown()
    {
        using var _ = new CultureScope("en-US");
        int made = 0;
        var texts = new NumberTexts(n => { made++; return "0:0" + TextForms.Int(n); });

        texts.Prepare(0, 5);
        // Both ends of the range count: 0 to 5 makes six texts.
        Assert.Equal(6, made);
        var five = texts[5];
        Assert.Equal("0:05", five);
        // The same instance must come back, not merely an equal string, so showing a prepared
        // number makes no new text.
        Assert.Same(five, texts[5]);
        Assert.Equal(6, made);
        Assert.Equal("0:012", texts[12]);   // beyond the prepared range: made when first asked for
        Assert.Equal(7, made);
    }

    [Fact]
    public void Number_texts_are_made_again_in_a_new_culture()
    {
        var texts = new NumberTexts(n => TextForms.Float(n / 2f));
        using (new CultureScope("en-US"))
        {
            texts.Prepare(0, 3);
            Assert.Equal("1.5", texts[3]);
        }
        // The 3 was prepared as "1.5" under en-US, so a cache that ignored the culture would still
        // return it here.
        using (new CultureScope("de-DE")) Assert.Equal("1,5", texts[3]);
    }

    private sealed class FormatProbe : IFormattable
    {
        /// <summary>
        /// Goes up by one per formatting call, which lets the log test tell skipped work from
        /// discarded work.
        /// </summary>
        public int Formatted { get; private set; }

        public string ToString(string? format, IFormatProvider? provider)
        {
            Formatted++;
            return "probe";
        }
    }
}
