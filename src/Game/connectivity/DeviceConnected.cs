using Merla.Platform.Core;
using Merla.Platform.Device;

/// <summary>
/// Keeps the process-wide answer to "is the internet reachable?": only a local network counts, and it
/// is confirmed by a ping to a public resolver. Every change of the answer goes to the log.
/// </summary>
public sealed class DeviceConnected : Behaviour
{
    public const bool allowCarrierDataNetwork = false;
    public const float waitingTime = 2.0f;
    public const float timeBetweenChecks = 3.0f;

    /// <summary>The current answer. Process-wide on purpose: it outlives the scenes that check it.</summary>
    public static volatile bool isInternetAvailable;

    /// <summary>The most recently started checker (process-wide, like the flag).</summary>
    public static volatile DeviceConnected? deviceCon;

    /// <summary>The resolver pinged to confirm the connection (scene setting).</summary>
    public string pingAddress = "8.8.8.8";

    public Pinger? pingerGoogle;

    private float pingStartTime;

    protected override void Start()
    {
        deviceCon = this;
        InternetIsNotAvailable();
        StartRoutine(InternetCheck());
    }

    public IEnumerator<Wait?> InternetCheck()
    {
        while (true)
        {
            // Switched off in the settings: nothing is sent, and the answer stays as it was last known.
            if (!global::Settings.NetworkChecksOn(Engine.Settings))
            {
                yield return Wait.ForSeconds(timeBetweenChecks);
                continue;
            }
            if (!ReachableByAllowedNetwork())
            {
                InternetIsNotAvailable();
                yield return Wait.ForSeconds(timeBetweenChecks);
                continue;
            }
            var ping = Engine.Device.Ping.Send(pingAddress);
            pingStartTime = Time.Elapsed;
            Log.Debug("Hi");
            while (!ping.IsDone && Time.Elapsed - pingStartTime < waitingTime) yield return Wait.NextFrame;
            if (ping.IsDone && ping.Time >= 0) InternetAvailable();
            else InternetIsNotAvailable();
            yield return Wait.ForSeconds(timeBetweenChecks);
        }
    }

    public void InternetAvailable()
    {
        if (isInternetAvailable) return;
        Log.Info("Internet is available! ;)");
        isInternetAvailable = true;
    }

    public void InternetIsNotAvailable()
    {
        if (!isInternetAvailable) return;
        Log.Info("No Internet :(");
        isInternetAvailable = false;
    }

    private bool ReachableByAllowedNetwork() => Engine.Device.InternetReachability switch
    {
        InternetReachability.ReachableViaLocalAreaNetwork => true,
        InternetReachability.ReachableViaCarrierDataNetwork => allowCarrierDataNetwork,
        _ => false,
    };
}
