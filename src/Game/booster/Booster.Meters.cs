using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// The meters: memory from the device plug-in, the processor load the usage sampler measures, and the
/// graphics device's busy share where its driver publishes one; a figure the machine does not give
/// reads "not measured".
/// </summary>
public sealed partial class Booster
{
    public const string AllocatedPrefix = "Allocated memory by 'Merla' : ";
    public const string NotMeasuredText = "not measured";
    public const int NotMeasured = -1;
    private const int WordsFontSize = 14;
    private const float RefreshSeconds = 2f;
    private const float AnimationSeconds = 3f;

    // Start and target of each meter's animation; the animation copies them at its start, so they are reused.
    private readonly float[] _gpuPair = new float[2];
    private readonly float[] _cpuPair = new float[2];
    private readonly float[] _ramPair = new float[2];
    private int _cpuFigureSize, _gpuFigureSize;

    protected override void Start()
    {
        _cpuFigureSize = cpuText?.FontSize ?? WordsFontSize;
        _gpuFigureSize = gpuText?.FontSize ?? WordsFontSize;
        InvokeRepeating(nameof(MeasuredValues), 0f, RefreshSeconds);
        // The memory meter exists because the device plug-in does.
        if (Engine.Device.Plugin.IsAvailable) InvokeRepeating(nameof(RamValues), 0f, RefreshSeconds);
    }

    /// <summary>
    /// Shows the plug-in's memory figures. Without a hub to borrow the plug-in from, or with fewer than
    /// two figures or a total that is not above 0 (the plug-in could not read it), the meter keeps what it shows.
    /// </summary>
    private void RamValues()
    {
        if (menuManager is not { javaObject: { } plugin, context: { } context }) return;
        var figures = plugin.MemoryInfo(context);
        if (figures.Length < 2 || !(figures[0] > 0)) return;
        double total = figures[0], available = figures[1];
        double percent = (total - available) / total * 100;
        _ramPair[0] = ramFill?.FillAmount ?? 0f;
        _ramPair[1] = (float)percent / 100f;
        SetText(ramText, TextForms.Pattern(percent, "0") + "%");
        SetText(totalRam, TextForms.Pattern(total, "0") + " MB");
        SetText(RamUsage, TextForms.Pattern(total - available, "0") + " MB");
        if (SceneObject.ActiveInHierarchy) Restart(nameof(changeRAM), _ramPair);
    }

    // Until the sampler's first real reading the processor meter keeps its placeholder.
    private void MeasuredValues()
    {
        SetText(infoRam, AllocatedMemoryText(Engine.Device.Memory.AllocatedBytes));
        if (cpuUsage is null || cpuUsage.HasReading)
        {
            cpu = cpuUsage is null ? NotMeasured : ProcessorFigure(cpuUsage.CpuUsage);
            ShowFigure(cpuText, cpu, _cpuFigureSize, cpuFill, _cpuPair, nameof(changeCPU));
        }
        gpu = Engine.Device.Info.GraphicsBusyPercent ?? NotMeasured;
        ShowFigure(gpuText, gpu, _gpuFigureSize, gpuFill, _gpuPair, nameof(changeGPU));
    }

    /// <summary>The measured load as a whole percentage of the machine, 0 to 100.</summary>
    internal static int ProcessorFigure(float measuredPercent) => (int)MathF.Round(Math.Clamp(measuredPercent, 0f, 100f));

    private void ShowFigure(Label? label, int percent, int figureSize, UiImage? fill, float[] pair, string animation)
    {
        if (label is not null)
        {
            label.Text = percent == NotMeasured ? NotMeasuredText : TextForms.Int(percent) + "%";
            label.FontSize = percent == NotMeasured ? Math.Min(figureSize, WordsFontSize) : figureSize;
        }
        pair[0] = fill?.FillAmount ?? 0f;
        pair[1] = Math.Max(percent, 0) / 100f;
        if (SceneObject.ActiveInHierarchy) Restart(animation, pair);
    }

    internal static string AllocatedMemoryText(long bytes) => AllocatedPrefix + TextForms.Pattern((double)bytes * 0.000001, "0.00") + " MB";

    private IEnumerator<Wait?> changeGPU(float[] parms) => Animate(gpuFill, parms[0], parms[1]);

    private IEnumerator<Wait?> changeCPU(float[] parms) => Animate(cpuFill, parms[0], parms[1]);

    private IEnumerator<Wait?> changeRAM(float[] parms) => Animate(ramFill, parms[0], parms[1]);

    /// <summary>The elapsed time is the interpolation fraction: the bar arrives after one second and holds until the routine ends.</summary>
    private IEnumerator<Wait?> Animate(UiImage? bar, float start, float target)
    {
        float t = 0f;
        SetFill(bar, start);
        yield return Wait.NextFrame;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= AnimationSeconds)
            {
                SetFill(bar, target);
                yield break;
            }
            SetFill(bar, start + (target - start) * MathF.Min(t, 1f));
            yield return Wait.NextFrame;
        }
    }

    private void Restart(string animation, float[] pair)
    {
        StopRoutine(animation);
        StartRoutine(animation, pair);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
