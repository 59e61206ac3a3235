using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>
/// Lays the test's header and frame-rate panel out around the 3D view, again whenever the window or
/// the view changes: in the letterbox bars when there are bars wide enough (header in the top bar and
/// the figures as a row in the bottom one; or header and figures each in a side bar), else over the
/// view, the header on an edge and the panel in a corner where they hide the least of the routes' entries
/// and the base, so the enemies waiting at a route's start stay in sight.
/// </summary>
public sealed class TestViewLayout : Behaviour
{
    public const float StripHeight = 56f;
    public const float BarHeight = 8f;
    public const float RowHeight = 44f;
    private const float Margin = 12f;
    private const float PanelWidth = 230f;
    private const float PanelHeight = 150f;
    private const float CompactPanelWidth = 180f;
    private const float CompactPanelHeight = 128f;
    private const float SideCardHeight = 196f;
    private const float MeterRowCellWidth = 150f;
    // A strip narrower than this drops the preset and draws smaller, so its texts never meet.
    private const float FullStripWidth = 960f;

    public Canvas canvas = null!;
    public GameManager? level;
    public UiImage header = null!;
    public Label number = null!;
    public Label title = null!;
    public Label preset = null!;
    public Label progress = null!;
    public UiRect progressBar = null!;
    public UiImage meterPanel = null!;
    /// <summary>The five rows of the panel: caption and value each.</summary>
    public (Label Caption, Label Value)[] meterRows = [];

    private (Vector2 Screen, Rect View) _laidOutFor;
    private bool _framed;

    protected override void Start() => Layout();

    // Laid out again on the first frame too: the camera is framed for the window after this starts.
    protected override void Update()
    {
        if (!_framed || _laidOutFor != (Rendering.ScreenSize, Rendering.ViewRect)) Layout();
        _framed = true;
    }

    /// <summary>Places everything for the window and view in force now.</summary>
    public void Layout()
    {
        _laidOutFor = (Rendering.ScreenSize, Rendering.ViewRect);
        var whole = canvas.CanvasRect;
        float scale = canvas.ScaleFactor;
        var viewPixels = Rendering.ViewRect;
        var view = new Rect(viewPixels.X / scale, viewPixels.Y / scale, viewPixels.Width / scale, viewPixels.Height / scale);
        float topBar = whole.Height - view.Max.Y, bottomBar = view.Y, sideBar = MathF.Min(view.X, whole.Width - view.Max.X);

        if (topBar >= StripHeight + BarHeight && bottomBar >= RowHeight + Margin && whole.Width >= 5f * MeterRowCellWidth + 2f * Margin)
        {
            Strip(new Rect(0f, whole.Height - StripHeight, whole.Width, StripHeight));
            MeterRow(new Rect((whole.Width - 5f * MeterRowCellWidth) / 2f, (bottomBar - RowHeight) / 2f, 5f * MeterRowCellWidth, RowHeight));
            return;
        }
        if (sideBar >= PanelWidth * 0.8f + 2f * Margin && whole.Height >= SideCardHeight + PanelHeight)
        {
            float width = MathF.Min(PanelWidth, sideBar - 2f * Margin);
            SideCard(new Rect(Margin, whole.Height - Margin - SideCardHeight, width, SideCardHeight));
            MeterPanel(new Rect(whole.Width - Margin - width, whole.Height - Margin - PanelHeight, width, PanelHeight));
            return;
        }
        OverTheView(view);
    }

    /// <summary>
    /// No bars to use: the header on the view's top or bottom edge and the panel in a corner, each where
    /// it covers the fewest of the places to keep in sight (the routes' entries and the base); the top
    /// edge and the right-hand corners win ties.
    /// </summary>
    private void OverTheView(Rect view)
    {
        var keepClear = PlacesToKeepInSight(view);
        var topStrip = new Rect(view.X, view.Max.Y - StripHeight - BarHeight, view.Width, StripHeight + BarHeight);
        var bottomStrip = new Rect(view.X, view.Y, view.Width, StripHeight + BarHeight);
        bool top = Covered(topStrip, keepClear) <= Covered(bottomStrip, keepClear);
        var strip = top ? topStrip : bottomStrip;
        Strip(new Rect(strip.X, top ? strip.Y + BarHeight : strip.Y, strip.Width, StripHeight), barBelow: top);

        // A small window gets a smaller panel: its type is already at the smallest size drawn.
        bool compact = view.Width < FullStripWidth;
        float width = MathF.Min(compact ? CompactPanelWidth : PanelWidth, view.Width / 2f - 2f * Margin);
        float height = MathF.Min(compact ? CompactPanelHeight : PanelHeight, view.Height - strip.Height - 2f * Margin);
        float upper = top ? strip.Y - Margin - height : view.Max.Y - Margin - height;
        float lower = top ? view.Y + Margin : strip.Max.Y + Margin;
        Span<Rect> corners =
        [
            new(view.Max.X - Margin - width, upper, width, height),
            new(view.Max.X - Margin - width, lower, width, height),
            new(view.X + Margin, upper, width, height),
            new(view.X + Margin, lower, width, height),
        ];
        var chosen = corners[0];
        int least = int.MaxValue;
        foreach (var corner in corners)
        {
            int covered = Covered(corner, keepClear);
            if (covered >= least) continue;
            least = covered;
            chosen = corner;
        }
        MeterPanel(chosen);
    }

    /// <summary>The header across a strip, the progress bar on its lower (or upper) edge.</summary>
    private void Strip(Rect strip, bool barBelow = true)
    {
        Place(header.UiRect, strip);
        bool full = strip.Width >= FullStripWidth;
        int big = full ? UiTheme.Heading : UiTheme.Body;
        float numberWidth = full ? 170f : 130f, inset = full ? 24f : 12f;
        number.FontSize = big;
        title.FontSize = big;
        progress.FontSize = big;
        PlaceIn(number, strip, inset, numberWidth, TextAlignment.MiddleLeft);
        float percentWidth = full ? 120f : 80f;
        PlaceIn(progress, strip, strip.Width - inset - percentWidth, percentWidth, TextAlignment.MiddleRight);
        preset.SceneObject.SetActive(full);
        float titleLeft = inset + numberWidth + 8f;
        float titleRight = full ? strip.Width - inset - percentWidth - 340f : strip.Width - inset - percentWidth - 8f;
        PlaceIn(title, strip, titleLeft, MathF.Max(0f, titleRight - titleLeft), TextAlignment.MiddleLeft);
        if (full) PlaceIn(preset, strip, strip.Width - inset - percentWidth - 330f, 320f, TextAlignment.MiddleRight);
        Place(progressBar, new Rect(strip.X, barBelow ? strip.Y - BarHeight : strip.Max.Y, strip.Width, BarHeight));
    }

    /// <summary>The header as a card in a side bar: one line each, the progress bar at its foot.</summary>
    private void SideCard(Rect card)
    {
        Place(header.UiRect, card);
        preset.SceneObject.SetActive(true);
        number.FontSize = UiTheme.Body;
        title.FontSize = UiTheme.Body;
        progress.FontSize = UiTheme.Heading;
        float inner = card.Width - 28f;
        Line(number, card, 0, inner, 36f);
        Line(title, card, 1, inner, 36f);
        Line(preset, card, 2, inner, 36f);
        Line(progress, card, 3, inner, 44f);
        Place(progressBar, new Rect(card.X + 14f, card.Y + 14f, inner, BarHeight));
    }

    private static void Line(Label label, Rect card, int line, float width, float height)
    {
        label.Alignment = TextAlignment.MiddleLeft;
        Place(label.UiRect, new Rect(card.X + 14f, card.Max.Y - 10f - 36f * line - height, width, height));
    }

    /// <summary>The figures as a panel of five rows, caption left and value right.</summary>
    private void MeterPanel(Rect panel)
    {
        Place(meterPanel.UiRect, panel);
        float rowHeight = MathF.Min(26f, (panel.Height - 20f) / meterRows.Length);
        for (int i = 0; i < meterRows.Length; i++)
        {
            var (caption, value) = meterRows[i];
            float y = panel.Max.Y - 10f - (i + 1) * rowHeight;
            Place(caption.UiRect, new Rect(panel.X + 14f, y, panel.Width * 0.55f - 14f, rowHeight));
            Place(value.UiRect, new Rect(panel.X + panel.Width * 0.55f, y, panel.Width * 0.45f - 14f, rowHeight));
        }
    }

    /// <summary>The figures side by side in one row, for a bar under the view.</summary>
    private void MeterRow(Rect row)
    {
        Place(meterPanel.UiRect, row);
        float cell = row.Width / meterRows.Length;
        for (int i = 0; i < meterRows.Length; i++)
        {
            var (caption, value) = meterRows[i];
            float x = row.X + i * cell;
            Place(caption.UiRect, new Rect(x + 12f, row.Y, cell * 0.6f - 12f, row.Height));
            Place(value.UiRect, new Rect(x + cell * 0.6f, row.Y, cell * 0.4f - 12f, row.Height));
        }
    }

    /// <summary>
    /// What the overlay must not hide, in canvas units: for each wave, the stretch of its path from its
    /// start to some way past the first point on screen (where its enemies wait and arrive), and the
    /// last stretch before the base, with the base itself.
    /// </summary>
    private List<Vector2> PlacesToKeepInSight(Rect view)
    {
        var points = new List<Vector2>();
        if (level is null || Rendering.MainCamera is not { } camera) return points;
        const float Step = 2f, Stretch = 30f;
        foreach (var wave in level.Waves)
        {
            if (wave.path is not { } path) continue;
            float length = path.Length, seenAt = -1f;
            for (float d = 0f; d <= length && (seenAt < 0f || d <= seenAt + Stretch); d += Step)
                if (OnView(camera, path.PointAt(d), view, points) && seenAt < 0f) seenAt = d;
            for (float d = MathF.Max(0f, length - Stretch); d <= length; d += Step) OnView(camera, path.PointAt(d), view, points);
        }
        if (Scenes.Find(Enemy.DamagePointName) is { } basePoint) OnView(camera, basePoint.Transform.Position, view, points);
        return points;
    }

    /// <summary>Adds the world point's place on the canvas when it is on the view; true if it was.</summary>
    private bool OnView(Camera camera, Vector3 world, Rect view, List<Vector2> points)
    {
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return false;
        var point = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
        if (!view.Contains(point)) return false;
        points.Add(point);
        return true;
    }

    private static int Covered(Rect area, List<Vector2> points)
    {
        int count = 0;
        foreach (var point in points)
            if (area.Contains(point)) count++;
        return count;
    }

    private static void PlaceIn(Label label, Rect strip, float left, float width, TextAlignment alignment)
    {
        label.Alignment = alignment;
        Place(label.UiRect, new Rect(strip.X + left, strip.Y + 8f, width, strip.Height - 16f));
    }

    /// <summary>Puts an element at a rectangle of canvas units, whatever its parent (the layout works in whole-canvas units).</summary>
    private static void Place(UiRect rect, Rect at)
    {
        var parent = rect.SceneObject.Parent?.GetComponent<UiRect>()?.GetCanvasRect() ?? at;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at.Min - parent.Min;
        rect.SizeDelta = at.Size;
    }
}
