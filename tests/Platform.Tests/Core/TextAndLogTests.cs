/*
 * Covers how numbers become text under the current culture, how log lines are filtered and passed
 * on, and how NumberTexts keeps the texts it has made. CultureScope fixes the culture for each
 * check that depends on it and restores the previous one on disposal. FormatProbe and a counter in
 * the text-making function show whether work was done, not only what came out.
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
        // Widening the float 36.6 gives about 36.5999985, and the double arithmetic keeps that
        // error: 15 digits show 97.879997253418, not 97.88.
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

    [Theory]
    [InlineData(LogLevel.Information, 0)]
    [InlineData(LogLevel.Debug, 1)]
    public void A_debug_line_is_formatted_only_when_its_level_is_on(LogLevel level, int formatted)
    {
        using var _ = new CultureScope("en-US");
        var memory = new MemoryLogProvider();
        using var factory = new LoggerFactory([memory], new LoggerFilterOptions { MinLevel = level });
        var probe = new FormatProbe();

        // The probe counts calls of its own ToString, so a count of 0 proves the interpolated
        // values were not even formatted, which a missing line alone would not show.
        factory.CreateLogger(Engine.LogCategory).Debug($"angle {probe} at {1f / 3f}");

        Assert.Equal(formatted, probe.Formatted);
        Assert.Equal(formatted == 1 ? ["angle probe at 0.3333333"] : [], memory.Messages);
    }

    [Fact]
    public void Lines_reach_providers_added_after_the_engine_started_at_the_engines_level()
    {
        var engine = new Engine(new EngineOptions { LogLevel = LogLevel.Warning });
        var memory = new MemoryLogProvider();
        engine.Logging.AddProvider(memory);

        engine.Log.Info("dropped");
        // Braces in a finished line must pass through as text and not be taken for a message
        // template's placeholder.
        engine.Log.Warning("kept {as written}");

        Assert.Equal([(LogLevel.Warning, "kept {as written}")], memory.Lines);
    }

    [Fact]
    public void Number_texts_are_made_once_each_and_prepared_ones_before_they_are_shown()
    {
        using var _ = new CultureScope("en-US");
        int made = 0;
        var texts = new NumberTexts(n => { made++; return "0:0" + TextForms.Int(n); });

        texts.Prepare(0, 5);
        // Both ends of the range are included: 0 to 5 makes six texts.
        Assert.Equal(6, made);
        var five = texts[5];
        Assert.Equal("0:05", five);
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
        // The "1.5" prepared under en-US must not be served here; 3 / 2 is made again with a
        // decimal comma.
        using (new CultureScope("de-DE")) Assert.Equal("1,5", texts[3]);
    }

    private sealed class FormatProbe : IFormattable
    {
        public int Formatted { get; private set; }

        public string ToString(string? format, IFormatProvider? provider)
        {
            Formatted++;
            return "probe";
        }
    }
}
