namespace Merla.Platform.Device;

/// <summary>An ambient temperature sensor: started, read each frame, ended at quit.</summary>
public interface ITemperatureSensor
{
    /// <summary>Starts taking readings, one every <paramref name="samplingPeriodMicroseconds"/>.</summary>
    void StartListening(int samplingPeriodMicroseconds);

    /// <summary>The latest readings in °C, or null while there is none.</summary>
    float[]? GetSensorValues();

    void Terminate();
}
