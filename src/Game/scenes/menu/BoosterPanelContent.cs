using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Menu;

/// <summary>
/// Fills the booster panel: the graphics, memory and processor meters, the five-stage track with its
/// done marks, the allocated-memory line, the measured processor load and the boost button. The
/// <see cref="Booster"/> goes on the panel itself (the content's parent), where the hub looks for it.
/// Laid out for the menu panel's content area, 712 × 520 canvas units.
/// </summary>
public static class BoosterPanelContent
{
    public const string IdleText = "Free memory and calm the processor";

    private const float CardWidth = 224f;
    private const float CardSpacing = 244f;
    private const float StageWidth = 170f;
    private const float ConnectorWidth = 80f;
    private const float Gap = 8f;

    public static Booster Build(SceneObject content, MainMenuManager? menuManager, AdsManager? adsManager)
    {
        var holder = content.Parent ?? content;
        var synth = new ClipSynth();
        holder.AddComponent<AudioSource>();
        var booster = holder.AddComponent(new Booster
        {
            menuManager = menuManager,
            adsManager = adsManager,
            completedSoundEffect = synth.Tone("boost-complete", 660f, 0.6f, 990f),
        });

        booster.loadingText = UiKit.Label(content, "Status", IdleText, Anchor.Top, new(0f, -4f), new(700f, 30f), UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.TextDim);

        var gpu = Meter(content, "GpuMeter", "GRAPHICS", -CardSpacing);
        booster.gpuFill = gpu.Fill;
        booster.gpuText = gpu.Figure;
        Note(gpu.Card, "GpuNote", "Graphics device");
        var ram = Meter(content, "RamMeter", "MEMORY", 0f);
        booster.ramFill = ram.Fill;
        booster.ramText = ram.Figure;
        booster.totalRam = Detail(ram.Card, "TotalRam", "Total", 40f);
        booster.RamUsage = Detail(ram.Card, "RamUsage", "Used", 14f);
        var cpu = Meter(content, "CpuMeter", "PROCESSOR", CardSpacing);
        booster.cpuFill = cpu.Fill;
        booster.cpuText = cpu.Figure;
        booster.cpuUsage = AddMeasuredLoad(cpu.Card);

        var track = UiKit.Group(content, "Stages", Anchor.Center, new(0f, -110f), new(712f, 80f));
        float x = 5f;
        booster.fill1 = StageBar(track, "GpuStage", "Graphics", ref x, out booster.gpuTick, null);
        booster.electroFill1 = ConnectorBar(track, "Connector1", ref x);
        booster.fill2 = StageBar(track, "RamStage", "Memory", ref x, out booster.ramTick, synth.Tone("memory-freed", 520f, 0.3f, 780f));
        booster.electroFill2 = ConnectorBar(track, "Connector2", ref x);
        booster.fill3 = StageBar(track, "CpuStage", "Processor", ref x, out booster.cpuTick, null);

        booster.infoRam = UiKit.Label(content, "InfoRam", Booster.AllocatedPrefix, Anchor.BottomLeft, new(0f, 14f), new(460f, 28f), UiTheme.Small, color: UiTheme.TextDim);
        var button = UiKit.Button(content, "BoostButton", "BOOST", Anchor.BottomRight, Vector2.Zero, new(220f, 60f), booster.StartBoost, UiTheme.Accent, UiTheme.Heading);
        button.SceneObject.FindChild("Text")!.GetComponent<Label>()!.Color = UiTheme.Backdrop;
        booster.boostTestButton = button.SceneObject;
        return booster;
    }

    private readonly record struct MeterParts(SceneObject Card, UiImage Fill, Label Figure);

    /// <summary>A card with a ring whose sweep is the meter and the figure in its middle.</summary>
    private static MeterParts Meter(SceneObject content, string name, string heading, float x)
    {
        var card = UiKit.Image(content, name, Anchor.Top, new(x, -44f), new(CardWidth, 250f), UiTheme.PanelRaised).SceneObject;
        UiKit.Label(card, "Heading", heading, Anchor.Top, new(0f, -8f), new(CardWidth - 20f, 28f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim, bold: true);
        UiKit.Image(card, "Track", Anchor.Center, new(0f, 15f), new(120f, 120f), UiTheme.Line, Sprites.Ring);
        var fill = UiKit.Image(card, "Fill", Anchor.Center, new(0f, 15f), new(120f, 120f), UiTheme.Accent, Sprites.Ring);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var figure = UiKit.Label(card, "Figure", "--", Anchor.Center, new(0f, 15f), new(110f, 40f), UiTheme.Heading, TextAlignment.MiddleCenter, bold: true);
        return new(card, fill, figure);
    }

    /// <summary>A caption on the left and its figure on the right, <paramref name="y"/> above the card's bottom.</summary>
    private static Label Detail(SceneObject card, string name, string caption, float y)
    {
        UiKit.Label(card, name + "Caption", caption, Anchor.BottomLeft, new(18f, y), new(90f, 24f), UiTheme.Small, color: UiTheme.TextDim);
        return UiKit.Label(card, name, "--", Anchor.BottomRight, new(-18f, y), new(110f, 24f), UiTheme.Small, TextAlignment.MiddleRight);
    }

    private static void Note(SceneObject card, string name, string text) =>
        UiKit.Label(card, name, text, Anchor.Bottom, new(0f, 14f), new(CardWidth - 16f, 24f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);

    /// <summary>The processor-usage sampler the meter shows, with its reading as a line under the ring.</summary>
    private static CPUUsage AddMeasuredLoad(SceneObject card)
    {
        var label = UiKit.Label(card, "MeasuredLoad", CpuUsageReadout.Prefix + "--", Anchor.Bottom, new(0f, 14f), new(CardWidth - 16f, 24f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        var sampler = card.AddComponent<CPUUsage>();
        card.AddComponent(new CpuUsageReadout { cpuUsage = sampler, label = label });
        return sampler;
    }

    /// <summary>A stage's bar with its caption below and its done mark above, hidden until the stage completes; the memory mark carries the sound it plays.</summary>
    private static UiImage StageBar(SceneObject track, string name, string caption, ref float x, out SceneObject? tick, AudioClip? sound)
    {
        var bar = UiKit.Bar(track, name, Anchor.Left, new(x, 6f), new(StageWidth, 14f), UiTheme.Accent, 0f);
        float centre = x + StageWidth / 2f;
        UiKit.Label(track, name + "Caption", caption, Anchor.Left, new(centre - 70f, -20f), new(140f, 24f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        var mark = UiKit.Image(track, name + "Tick", Anchor.Left, new(centre - 15f, 32f), new(30f, 30f), UiTheme.Positive, Sprites.Circle).SceneObject;
        UiKit.Label(mark, "Text", "OK", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 12, TextAlignment.MiddleCenter, UiTheme.Backdrop, bold: true);
        if (sound is not null) mark.AddComponent(new AudioSource { Clip = sound });
        mark.SetActive(false);
        tick = mark;
        x += StageWidth + Gap;
        return bar;
    }

    private static UiImage ConnectorBar(SceneObject track, string name, ref float x)
    {
        var bar = UiKit.Bar(track, name, Anchor.Left, new(x, 6f), new(ConnectorWidth, 6f), UiTheme.Positive, 0f);
        x += ConnectorWidth + Gap;
        return bar;
    }
}
