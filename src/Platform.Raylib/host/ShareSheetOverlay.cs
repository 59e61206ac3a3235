using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Ui;
using Raylib_cs;
using EngineColor = Merla.Platform.Rendering.Color;
using RenderStatistics = Merla.Platform.Rendering.RenderStatistics;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// The desktop's share sheet: when the device plug-in queues a share request, a modal card shows
/// the picture, the subject and the message with "Copy message", "Open folder" and "Close", and a
/// status line under the message saying what an action did (where the picture is, when no program
/// could open its folder). Each part has its own band of the card, so none draws over another.
/// While it is open it owns the pointer's buttons.
/// </summary>
internal sealed class ShareSheetOverlay(DesktopDevicePlugin? plugin, ShareSheet sheet, TextPainter text, ILogger log, RenderStatistics statistics)
{
    private const float CardWidth = 640f, PictureHeight = 220f, ButtonHeight = 48f;
    private static readonly string[] Captions = ["Copy message", "Open folder", "Close"];

    private static readonly EngineColor TextColour = EngineColor.FromBytes(236, 240, 247);
    private static readonly EngineColor DimText = EngineColor.FromBytes(150, 160, 180);
    private static readonly EngineColor Warning = EngineColor.FromBytes(255, 190, 110);
    private static readonly Color Card = new(24, 29, 40, 250);
    private static readonly Color Face = new(46, 55, 74, 255);
    private static readonly Color Accent = new(255, 153, 36, 255);

    private readonly TextRun[][] _captionRuns = Array.ConvertAll(Captions, c => new[] { new TextRun(c, TextColour, true) });
    private ShareRequest? _request;
    private Texture2D _picture;
    private TextRun[] _subject = [];
    private TextRun[] _message = [];
    private TextRun[] _status = [];

    public bool IsOpen => _request is not null;

    /// <summary>The primary button went up since the last frame (however briefly it was down).</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Opens the next queued request, if the sheet is not showing one already.</summary>
    public void TakeRequest()
    {
        if (_request is not null || plugin is null || !plugin.TryTakeShareRequest(out var request)) return;
        _request = request;
        _subject = [new TextRun(request.Subject, TextColour, true)];
        _message = [new TextRun(request.Message, DimText, false)];
        _status = [];
        _picture = File.Exists(request.PicturePath) ? RL.LoadTexture(request.PicturePath) : default;
        if (_picture.Id == 0) return;
        statistics.NoteResourceCreated();
        RL.SetTextureFilter(_picture, TextureFilter.Bilinear);
    }

    public void Draw()
    {
        if (_request is not { } request) return;
        float width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        float scale = MathF.Min(width / 1280f, height / 720f);
        RL.DrawRectangle(0, 0, (int)width, (int)height, new Color(0, 0, 0, 170));
        float pad = 24f * scale, gap = 12f * scale, inner = CardWidth * scale - 2f * pad;
        // Bands from the top, each as tall as its text at the size it is drawn (never below the smallest
        // readable size, so on a small window they grow): subject, picture, message, status, buttons. The
        // picture gives up height when the window is short.
        float subject = text.Height(_subject, inner, 24f * scale);
        float message = text.Height(_message, inner, 18f * scale);
        // Two lines kept for the status, so the card does not jump when one appears.
        float status = MathF.Max(text.Height(_status, inner, 16f * scale), 2f * text.Fonts.LineHeight(MathF.Max(16f * scale, TextPainter.MinimumPixelSize)));
        float rest = 2f * pad + 4f * gap + subject + message + status + ButtonHeight * scale;
        float picture = Math.Clamp(height * 0.94f - rest, 40f * scale, PictureHeight * scale);
        var size = new Vector2(CardWidth * scale, rest + picture);
        var min = (new Vector2(width, height) - size) * 0.5f;
        RL.DrawRectangleRounded(new Rectangle(min, size), 0.05f, 8, Card);
        float y = min.Y + pad;
        text.Draw(_subject, new Vector2(min.X + pad, y), new Vector2(inner, subject), 24f * scale, TextAlignment.MiddleLeft, 1f);
        y += subject + gap;
        DrawPicture(new Rectangle(min.X + pad, y, inner, picture));
        y += picture + gap;
        text.Draw(_message, new Vector2(min.X + pad, y), new Vector2(inner, message), 18f * scale, TextAlignment.UpperLeft, 1f);
        y += message + gap;
        text.Draw(_status, new Vector2(min.X + pad, y), new Vector2(inner, status), 16f * scale, TextAlignment.UpperLeft, 1f);
        DrawButtons(request, min, size, pad, scale);
    }

    private void DrawPicture(Rectangle box)
    {
        RL.DrawRectangleRec(box, new Color(14, 17, 24, 255));
        if (_picture.Id == 0) return;
        float fit = MathF.Min(box.Width / _picture.Width, box.Height / _picture.Height);
        var size = new Vector2(_picture.Width, _picture.Height) * fit;
        var at = new Vector2(box.X, box.Y) + (new Vector2(box.Width, box.Height) - size) * 0.5f;
        RL.DrawTexturePro(_picture, new Rectangle(0, 0, _picture.Width, _picture.Height), new Rectangle(at, size), Vector2.Zero, 0f, Color.White);
    }

    private void DrawButtons(ShareRequest request, Vector2 min, Vector2 size, float pad, float scale)
    {
        float gap = 12f * scale;
        float buttonWidth = (size.X - 2f * pad - 2f * gap) / Captions.Length;
        float buttonHeight = ButtonHeight * scale;
        Vector2 pointer = RL.GetMousePosition();
        for (int i = 0; i < Captions.Length; i++)
        {
            var rect = new Rectangle(min.X + pad + i * (buttonWidth + gap), min.Y + size.Y - pad - buttonHeight, buttonWidth, buttonHeight);
            bool over = RL.CheckCollisionPointRec(pointer, rect);
            Color face = i == 0 ? Accent : Face;
            if (over) face = RL.ColorBrightness(face, RL.IsMouseButtonDown(MouseButton.Left) ? -0.2f : 0.12f);
            RL.DrawRectangleRounded(rect, 0.3f, 8, face);
            text.Draw(_captionRuns[i], new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), 18f * scale, TextAlignment.MiddleCenter, 1f);
            if (over && PointerReleased) Press(i, request);
        }
    }

    private void Press(int button, ShareRequest request)
    {
        switch (button)
        {
            case 0:
                sheet.CopyMessage(request);
                _status = Status("Message copied to the clipboard.", DimText);
                break;
            case 1:
                string picture = Path.GetFullPath(request.PicturePath);
                if (sheet.OpenFolder(request)) _status = Status("Asked the system to open the folder of the picture: " + picture, DimText);
                else
                {
                    log.Warning($"The folder of {picture} could not be opened.");
                    _status = Status("No program here opens folders. The picture is at " + picture, Warning);
                }
                break;
            default:
                Close();
                break;
        }
    }

    private static TextRun[] Status(string text, EngineColor colour) => [new TextRun(text, colour, false)];

    private void Close()
    {
        if (_picture.Id != 0) RL.UnloadTexture(_picture);
        _picture = default;
        _request = null;
    }
}
