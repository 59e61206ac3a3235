namespace Merla.Platform.Device;

/// <summary>A system that offers no ambient sensor to an ordinary program: it never has a reading.</summary>
public sealed class NoTemperatureSensor : ITemperatureSensor
{
    public void StartListening(int samplingPeriodMicroseconds) { }

    public float[]? GetSensorValues() => null;

    public void Terminate() { }
}
