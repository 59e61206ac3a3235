using System.Globalization;

namespace Merla.Bench;

/// <summary>Arguments of the draw benchmark: a comparison of the three tests, or (with --scene) one child run.</summary>
internal sealed record DrawOptions
{
    public int Frames { get; private init; } = 150;
    public int Warmup { get; private init; } = 60;
    public int Runs { get; private init; } = 2;
    public string? Baseline { get; private init; }
    public string? Scene { get; private init; }
    public int Width { get; private init; } = 1280;
    public int Height { get; private init; } = 720;
    public bool Passes { get; private init; }

    public static DrawOptions? Parse(string[] args, out string? problem)
    {
        var options = new DrawOptions();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--passes")
            {
                options = options with { Passes = true };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{name} needs a value.";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--frames" when Count(value) is { } n: options = options with { Frames = n }; break;
                case "--warmup" when Count(value) is { } n: options = options with { Warmup = n }; break;
                case "--runs" when Count(value) is { } n: options = options with { Runs = n }; break;
                case "--baseline" when Directory.Exists(value): options = options with { Baseline = value }; break;
                case "--scene": options = options with { Scene = value }; break;
                case "--size" when Size(value) is { } size: options = options with { Width = size.Width, Height = size.Height }; break;
                default:
                    problem = $"{name} {value} is not understood.";
                    return null;
            }
        }
        return options;
    }

    private static int? Count(string value) => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;

    private static (int Width, int Height)? Size(string value) =>
        value.Split('x') is [var w, var h] && Count(w) is { } width && Count(h) is { } height ? (width, height) : null;
}
