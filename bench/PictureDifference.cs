using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Bench;

/// <summary>
/// The mean absolute difference of two pictures of the same size over their red, green and blue
/// channels, as a share of full scale (ImageMagick's normalised MAE), over the whole picture or a
/// rectangle of it, and how many of its pixels differ at all.
/// </summary>
internal static class PictureDifference
{
    /// <summary>
    /// The 3D view of a benchmark test at 1280x720 without its header and its frame-rate panel, wherever
    /// the test view puts them (the header on the top or the bottom edge, the panel in a right-hand corner).
    /// </summary>
    public static readonly (int X, int Y, int Width, int Height) View = (0, 64, 1020, 592);

    public static unsafe (double Mean, int Differing) Compare(string a, string b, (int X, int Y, int Width, int Height)? area = null)
    {
        Image first = Load(a), second = Load(b);
        try
        {
            if (first.Width != second.Width || first.Height != second.Height)
                throw new InvalidOperationException($"{a} is {first.Width}x{first.Height}, {b} is {second.Width}x{second.Height}.");
            var (x0, y0, width, height) = area ?? (0, 0, first.Width, first.Height);
            if (x0 < 0 || y0 < 0 || x0 + width > first.Width || y0 + height > first.Height)
                throw new ArgumentOutOfRangeException(nameof(area), area, $"Outside the {first.Width}x{first.Height} picture.");
            byte* p = (byte*)first.Data, q = (byte*)second.Data;
            long sum = 0;
            int differing = 0;
            for (int y = y0; y < y0 + height; y++)
                for (int x = x0; x < x0 + width; x++)
                {
                    int i = (y * first.Width + x) * 4;
                    int difference = Math.Abs(p[i] - q[i]) + Math.Abs(p[i + 1] - q[i + 1]) + Math.Abs(p[i + 2] - q[i + 2]);
                    sum += difference;
                    if (difference > 0) differing++;
                }
            return (sum / (255.0 * 3 * width * height), differing);
        }
        finally
        {
            RL.UnloadImage(first);
            RL.UnloadImage(second);
        }
    }

    private static Image Load(string path)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = RL.LoadImage(path);
        if (image.Width == 0) throw new IOException($"{path} could not be read as a picture.");
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
