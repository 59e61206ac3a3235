using System.Net;
using System.Net.Sockets;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

/// <summary>The ping meter: pings a target over and over and shows the round trip in one of three colours.</summary>
public sealed class Pinger : Behaviour
{
    public const string NoConnection = "No Connection";
    public const string Off = "Off";
    public const float waitingTime = 2.0f;
    public const float timeBetweenChecks = 2.0f;

    public Label? googlePing;

    /// <summary>Ping target, an IPv4 address in dotted-decimal text (scene setting).</summary>
    public string google = "8.8.8.8";

    public Color color1 = Color.FromBytes(72, 204, 120);
    public Color color2 = Color.FromBytes(255, 196, 0);
    public Color color3 = Color.FromBytes(235, 80, 72);

    /// <summary>The colour of "Off", when the player has switched network checks off.</summary>
    public Color offColor = Color.FromBytes(150, 160, 180);

    private float pingStartTime;
    private Routine? _cycle;
    private bool _finishing;

    protected override void Start()
    {
        if (googlePing is not null)
        {
            googlePing.Text = NoConnection;
            googlePing.Color = color3;
        }
        _cycle = StartRoutine(StartPing());
    }

    protected override void Update()
    {
        if (googlePing is { Text: NoConnection } label && label.Color != color3) label.Color = color3;
    }

    public IEnumerator<Wait?> StartPing()
    {
        // A cycle started by the end of the previous one lets a frame pass first, so that a ping the
        // facility answers at once cannot chain cycles into an endless loop within one frame.
        if (_finishing) yield return Wait.NextFrame;
        // Network checks switched off in the settings: no ping goes out; the meter says so and looks again later.
        while (!global::Settings.NetworkChecksOn(Engine.Settings))
        {
            ShowOff();
            yield return Wait.ForSeconds(timeBetweenChecks);
        }
        pingStartTime = Time.Elapsed;
        var ping = Engine.Device.Ping.Send(google);
        while (!ping.IsDone && Time.Elapsed - pingStartTime < waitingTime) yield return Wait.ForSeconds(timeBetweenChecks);
        PingFinished(ping);
    }

    public void PingFinished(PingHandle p)
    {
        int t = p.IsDone ? p.Time : -1;
        if (googlePing is { } label)
        {
            if (t is >= 1 and <= 50) label.Color = color1;
            else if (t is >= 51 and <= 100) label.Color = color2;
            else if (t >= 101) label.Color = color3;
            label.Text = t == -1 ? NoConnection : $"{TextForms.Int(t)} ms";
        }
        _finishing = true;
        StartCor();
        _finishing = false;
    }

    private void ShowOff()
    {
        if (googlePing is null || googlePing.Text == Off) return;
        googlePing.Text = Off;
        googlePing.Color = offColor;
    }

    public void StartCor()
    {
        if (_cycle is not null) StopRoutine(_cycle);
        _cycle = StartRoutine(StartPing());
    }

    public void StopCor()
    {
        if (googlePing is null) return;
        googlePing.Color = color3;
        googlePing.Text = NoConnection;
    }

    /// <summary>Resolves a host name and returns the text of the last address of the answer ("" when none).</summary>
    public string DoGetHostEntry(string hostname)
    {
        string address;
        try
        {
            var addresses = Dns.GetHostEntry(hostname).AddressList;
            address = addresses.Length == 0 ? "" : addresses[^1].ToString();
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            // An unresolvable name answers like an empty address list.
            address = "";
        }
        Log.Info(address);
        return address;
    }
}
