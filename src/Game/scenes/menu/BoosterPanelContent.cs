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
/// Laid out for a content area of about 1000 × 560 canvas units, centred.
/// </summary>
public static class BoosterPanelContent
{
    public const string IdleText = "Free memory and calm the processor";

    private const float MeterSpacing = 330f;
    private const float TrackY = -120f;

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

        UiKit.Label(content, "Title", "SYSTEM BOOSTER", Anchor.Top, new(0f, -10f), new(900f, 50f), UiTheme.Heading, TextAlignment.MiddleCenter, bold: true);
        booster.loadingText = UiKit.Label(content, "Status", IdleText, Anchor.Top, new(0f, -58f), new(900f, 30f), UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.TextDim);

        var gpu = Meter(content, "GpuMeter", "GRAPHICS", -MeterSpacing);
        booster.gpuFill = gpu.Fill;
        booster.gpuText = gpu.Figure;
        var ram = Meter(content, "RamMeter", "MEMORY", 0f);
        booster.ramFill = ram.Fill;
        booster.ramText = ram.Figure;
        booster.totalRam = Detail(ram.Card, "TotalRam", "Total", 0f);
        booster.RamUsage = Detail(ram.Card, "RamUsage", "Used", -26f);
        var cpu = Meter(content, "CpuMeter", "PROCESSOR", MeterSpacing);
        booster.cpuFill = cpu.Fill;
        booster.cpuText = cpu.Figure;
        AddMeasuredLoad(cpu.Card);

        var track = UiKit.Group(content, "Stages", Anchor.Center, new(0f, TrackY), new(960f, 70f));
        booster.fill1 = UiKit.Bar(track, "GpuStage", Anchor.Left, new(0f, 10f), new(240f, 14f), UiTheme.Accent, 0f);
        booster.electroFill1 = UiKit.Bar(track, "Connector1", Anchor.Left, new(250f, 10f), new(110f, 6f), UiTheme.Positive, 0f);
        booster.fill2 = UiKit.Bar(track, "RamStage", Anchor.Left, new(370f, 10f), new(220f, 14f), UiTheme.Accent, 0f);
        booster.electroFill2 = UiKit.Bar(track, "Connector2", Anchor.Left, new(600f, 10f), new(110f, 6f), UiTheme.Positive, 0f);
        booster.fill3 = UiKit.Bar(track, "CpuStage", Anchor.Left, new(720f, 10f), new(240f, 14f), UiTheme.Accent, 0f);
        booster.gpuTick = Tick(track, "GpuTick", 120f, null);
        booster.ramTick = Tick(track, "RamTick", 480f, synth.Tone("memory-freed", 520f, 0.3f, 780f));
        booster.cpuTick = Tick(track, "CpuTick", 840f, null);
        foreach (var (name, x) in new[] { ("Graphics", 120f), ("Memory", 480f), ("Processor", 840f) })
            UiKit.Label(track, name + "Caption", name, Anchor.Left, new(x - 70f, -20f), new(140f, 24f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);

        booster.infoRam = UiKit.Label(content, "InfoRam", Booster.AllocatedPrefix, Anchor.BottomLeft, new(30f, 30f), new(560f, 30f), UiTheme.Small, color: UiTheme.TextDim);
        booster.boostTestButton = UiKit.Button(content, "BoostButton", "BOOST", Anchor.BottomRight, new(-30f, 20f), new(220f, 56f), booster.StartBoost,
            UiTheme.Accent, UiTheme.Heading).SceneObject;
        return booster;
    }

    private readonly record struct MeterParts(SceneObject Card, UiImage Fill, Label Figure);

    /// <summary>A card with a ring whose sweep is the meter and the figure in its middle.</summary>
    private static MeterParts Meter(SceneObject content, string name, string heading, float x)
    {
        var card = UiKit.Image(content, name, Anchor.Center, new(x, 80f), new(300f, 230f), UiTheme.PanelRaised).SceneObject;
        UiKit.Label(card, "Heading", heading, Anchor.Top, new(0f, -8f), new(280f, 28f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim, bold: true);
        UiKit.Image(card, "Track", Anchor.Center, new(0f, 12f), new(120f, 120f), UiTheme.Line, Sprites.Ring);
        var fill = UiKit.Image(card, "Fill", Anchor.Center, new(0f, 12f), new(120f, 120f), UiTheme.Accent, Sprites.Ring);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var figure = UiKit.Label(card, "Figure", "--", Anchor.Center, new(0f, 12f), new(110f, 40f), UiTheme.Heading, TextAlignment.MiddleCenter, bold: true);
        return new(card, fill, figure);
    }

    private static Label Detail(SceneObject card, string name, string caption, float y)
    {
        UiKit.Label(card, name + "Caption", caption, Anchor.Bottom, new(-60f, 44f + y), new(100f, 24f), UiTheme.Small, color: UiTheme.TextDim);
        return UiKit.Label(card, name, "--", Anchor.Bottom, new(50f, 44f + y), new(120f, 24f), UiTheme.Small, TextAlignment.MiddleRight);
    }

    /// <summary>What the processor-usage sampler measures over all processes, beside the drawn figure.</summary>
    private static void AddMeasuredLoad(SceneObject card)
    {
        var label = UiKit.Label(card, "MeasuredLoad", CpuUsageReadout.Prefix + "--", Anchor.Bottom, new(0f, 22f), new(280f, 24f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        var sampler = card.AddComponent<CPUUsage>();
        card.AddComponent(new CpuUsageReadout { cpuUsage = sampler, label = label });
    }

    /// <summary>The done mark of a stage, hidden until the stage completes; the memory mark carries the sound it plays.</summary>
    private static SceneObject Tick(SceneObject track, string name, float x, AudioClip? sound)
    {
        var mark = UiKit.Image(track, name, Anchor.Left, new(x - 14f, 34f), new(28f, 28f), UiTheme.Positive, Sprites.Circle).SceneObject;
        UiKit.Label(mark, "Text", "OK", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 12, TextAlignment.MiddleCenter, UiTheme.Backdrop, bold: true);
        if (sound is not null) mark.AddComponent(new AudioSource { Clip = sound });
        mark.SetActive(false);
        return mark;
    }
}
