using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// Shows the processor-usage sampler's reading on a label once a second; the text is rebuilt only when
/// the whole percentage changes. The first reading counts all the time the processes ever used, so the
/// readout waits two sampling intervals and shows the second one first.
/// </summary>
public sealed class CpuUsageReadout : Behaviour
{
    public const string Prefix = "Measured load: ";

    public CPUUsage? cpuUsage;
    public Label? label;

    private int _shown = int.MinValue;

    protected override void Start()
    {
        if (cpuUsage is not null) InvokeRepeating(nameof(Refresh), 2f * cpuUsage.updateInterval, 1f);
    }

    private void Refresh()
    {
        if (label is null) return;
        int percent = (int)MathF.Round(cpuUsage!.CpuUsage);
        if (percent == _shown) return;
        _shown = percent;
        label.Text = Prefix + TextForms.Int(percent) + "%";
    }
}
