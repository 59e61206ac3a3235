using System.Reflection;
using SkiaSharp;

namespace Merla.Leaderboards.Server;

/// <summary>
/// A run's result card, the picture of its link preview: the score, the three tests, the machine and the date,
/// drawn from the stored record as a PNG of <see cref="Width"/> by <see cref="Height"/>. The typeface travels
/// inside the program, so the card looks the same on any server, with or without fonts installed. Text is
/// drawn in the order it is stored: a right-to-left name reads in its letters' order, left to right.
/// </summary>
public static class ResultCard
{
    public const int Width = 1200;
    public const int Height = 630;

    private static readonly SKColor Paper = SKColor.Parse("#1d3557");
    private static readonly SKColor Ink = SKColors.White;
    private static readonly SKColor Muted = SKColor.Parse("#b8c4d6");
    private static readonly SKColor Accent = SKColor.Parse("#f1c40f");
    private static readonly SKColor Panel = SKColor.Parse("#27466f");

    private static readonly Lazy<SKTypeface> Typeface = new(LoadTypeface);

    public static byte[] Draw(RunRecord run, string userName)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        Text(canvas, "MERLA BENCHMARK", 60, 80, 30, Accent, bold: true);
        Text(canvas, Fit(userName, 36, Width - 120), 60, 140, 36, Ink);
        Text(canvas, Figures.Whole(run.Score), 60, 270, 120, Ink, bold: true);
        Text(canvas, "points", 60, 320, 32, Muted);
        Text(canvas, $"{run.RenderSize ?? Figures.NotMeasured} · {(run.Clock == RunRecord.FixedFramesClock ? "fixed frames" : "real time")} · {Figures.Whole(run.AverageFps)} AVG FPS", 60, 370, 28, Muted);
        DrawTests(canvas, run.Tests.OrderBy(t => t.Test).Take(3).ToArray());
        Text(canvas, Fit($"{run.Machine.Processor} · {run.Graphics.Renderer}", 26, Width - 120), 60, 560, 26, Ink);
        var moment = Figures.Moment(run.Date);
        Text(canvas, moment is { } m ? Figures.DayAndTime(m) : Figures.NotMeasured, 60, 600, 24, Muted);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>One panel per test: its number and preset, its score and average rate.</summary>
    private static void DrawTests(SKCanvas canvas, IReadOnlyList<RunTestRecord> tests)
    {
        const float left = 640, top = 170, width = 500, height = 100, gap = 16;
        using var panel = new SKPaint { Color = Panel, IsAntialias = true };
        for (int i = 0; i < tests.Count; i++)
        {
            var test = tests[i];
            float y = top + i * (height + gap);
            canvas.DrawRoundRect(new SKRect(left, y, left + width, y + height), 12, 12, panel);
            Text(canvas, Fit($"Test {Figures.Whole(test.Test)} · {test.Preset}", 24, width - 40), left + 20, y + 36, 24, Muted);
            Text(canvas, Figures.Whole(test.Score), left + 20, y + 82, 40, Ink, bold: true);
            Text(canvas, $"{Figures.Whole(test.AvgFps)} fps", left + width - 20, y + 82, 30, Ink, align: SKTextAlign.Right);
        }
    }

    private static void Text(SKCanvas canvas, string text, float x, float y, float size, SKColor color, bool bold = false, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(Typeface.Value, size) { Embolden = bold, Subpixel = true };
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>The text, cut with an ellipsis where it would run past <paramref name="width"/>.</summary>
    private static string Fit(string text, float size, float width)
    {
        using var font = new SKFont(Typeface.Value, size);
        if (font.MeasureText(text) <= width) return text;
        var cut = text;
        while (cut.Length > 1 && font.MeasureText(cut + "…") > width) cut = cut[..^1];
        return cut + "…";
    }

    private static SKTypeface LoadTypeface()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("DejaVuSans.ttf")!;
        return SKTypeface.FromStream(stream) ?? throw new InvalidOperationException("The card's typeface cannot be read.");
    }
}
