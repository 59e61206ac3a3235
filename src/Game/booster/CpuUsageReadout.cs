using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>Shows the processor-usage sampler's reading on a label once a second; the text is rebuilt only when the whole percentage changes.</summary>
public sealed class CpuUsageReadout : Behaviour
{
    public const string Prefix = "Measured load: ";

    public CPUUsage? cpuUsage;
    public Label? label;

    private int _shown = int.MinValue;

    protected override void Start() => InvokeRepeating(nameof(Refresh), 0f, 1f);

    private void Refresh()
    {
        if (cpuUsage is null || label is null) return;
        int percent = (int)MathF.Round(cpuUsage.CpuUsage);
        if (percent == _shown) return;
        _shown = percent;
        label.Text = Prefix + TextForms.Int(percent) + "%";
    }
}
