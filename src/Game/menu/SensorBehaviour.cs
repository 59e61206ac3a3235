using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Ui;

/// <summary>
/// Shows the ambient temperature sensor's raw readings every frame, and writes them to the debug log.
/// Where the machine has no such sensor there is no reading and the label keeps its scene text.
/// </summary>
public sealed class SensorBehaviour : Behaviour
{
    public const string Prefix = "sensorValue:";
    private const int SamplingPeriod = 100000;

    public ITemperatureSensor? plugin;
    public Label? temp;

    private float[] _shownValues = [];
    private string _shownText = Prefix;

    protected override void Start()
    {
        plugin = Engine.Device.TemperatureSensor;
        plugin.StartListening(SamplingPeriod);
    }

    protected override void Update()
    {
        var values = plugin?.GetSensorValues();
        if (values is null) return;
        var text = TextFor(values);
        if (temp is not null) temp.Text = text;
        Log.Debug(text);
    }

    protected override void OnApplicationQuit()
    {
        plugin?.Terminate();
        plugin = null;
    }

    /// <summary>The text is built again only when the readings change, so a steady sensor costs nothing per frame.</summary>
    private string TextFor(float[] values)
    {
        if (values.AsSpan().SequenceEqual(_shownValues)) return _shownText;
        _shownValues = (float[])values.Clone();
        _shownText = Prefix + string.Join(",", values.Select(TextForms.Float));
        return _shownText;
    }
}
