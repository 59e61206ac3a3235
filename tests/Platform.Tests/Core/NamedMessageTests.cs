/*
 * Pins how SendMessage converts its argument to the float that Recorder.Receive takes. An argument
 * is sent once as object and once under its own type, and both calls must record the same text.
 * One that cannot be converted throws an error that names the method.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public class NamedMessageTests
{
    public static TheoryData<object?, string> Arguments => new()
    {
        { 12.5f, "r.receive 12.5" },
        { 3, "r.receive 3" },
        { "2.5", "r.receive 2.5" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void A_message_argument_reaches_a_float_method_typed_or_untyped(object? argument, string expected)
    {
        var events = new List<string>();
        var target = TestEngines.Host().Engine.Scenes.Create("enemy");
        target.AddRecorder("r", events);

        target.SendMessage(nameof(Recorder.Receive), argument);
        // The patterns give the argument its static type back, so these calls bind as they would
        // for a caller holding a float, int or string.
        switch (argument)
        {
            case float f: target.SendMessage(nameof(Recorder.Receive), f); break;
            case int i: target.SendMessage(nameof(Recorder.Receive), i); break;
            case string s: target.SendMessage(nameof(Recorder.Receive), s); break;
        }

        Assert.Equal(["r.awake", expected, expected], events);
    }

    [Fact]
    public void An_argument_that_does_not_convert_names_the_method()
    {
        var target = TestEngines.Host().Engine.Scenes.Create("enemy");
        target.AddRecorder("r", []);

        var error = Assert.Throws<ArgumentException>(() => target.SendMessage(nameof(Recorder.Receive), "lots"));

        Assert.Contains("\"Receive\"", error.Message);
    }
}
