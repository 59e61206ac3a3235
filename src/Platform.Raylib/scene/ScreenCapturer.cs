using Merla.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Scene;

/// <summary>Writes what has been drawn so far this frame to PNG files.</summary>
public static class ScreenCapturer
{
    /// <summary>Writes the frame at <paramref name="scale"/> times the window's size; false (and the reason logged by the caller) when it cannot be written.</summary>
    public static bool Save(string path, int scale = 1)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (scale > 1) RL.ImageResize(ref image, image.Width * scale, image.Height * scale);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Answers every screenshot the game asked for with a picture of this frame.</summary>
    public static void CompletePending(ScreenCapture capture, ILogger log)
    {
        var pending = capture.Pending;
        while (pending.Count > 0)
        {
            var request = pending[0];
            bool written;
            try
            {
                written = Save(request.Path, request.Scale);
                if (!written) log.Error($"Screenshot {request.Path} could not be written.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Screenshot {request.Path} could not be written: {e.Message}");
                written = false;
            }
            capture.Complete(request, written);
        }
    }
}
