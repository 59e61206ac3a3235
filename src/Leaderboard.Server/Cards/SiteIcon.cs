using SkiaSharp;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The site's icon, the same picture as the SVG one, as /favicon.ico for what asks for that address: an ICO
/// file holding one 32 px PNG (the form every browser since 2007 reads).
/// </summary>
public static class SiteIcon
{
    public const int Size = 32;

    public static byte[] Ico()
    {
        var png = Png();
        using var ico = new MemoryStream();
        using var writer = new BinaryWriter(ico);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // an icon
        writer.Write((ushort)1); // one image
        writer.Write((byte)Size);
        writer.Write((byte)Size);
        writer.Write((byte)0); // no palette
        writer.Write((byte)0);
        writer.Write((ushort)1); // colour planes
        writer.Write((ushort)32); // bits per pixel
        writer.Write(png.Length);
        writer.Write(6 + 16); // the image follows the header and its one entry
        writer.Write(png);
        writer.Flush();
        return ico.ToArray();
    }

    private static byte[] Png()
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(Size / 16f);
        using var back = new SKPaint { Color = SKColor.Parse("#1d3557"), IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(0, 0, 16, 16), 3, 3, back);
        using var line = new SKPaint { Color = SKColor.Parse("#f1c40f"), IsAntialias = true, IsStroke = true, StrokeWidth = 2, StrokeCap = SKStrokeCap.Round };
        canvas.DrawPoints(SKPointMode.Polygon, [new SKPoint(2, 12), new SKPoint(6, 7), new SKPoint(9, 10), new SKPoint(14, 3)], line);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
