using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Connectivity;

/// <summary>The connectivity checker and the ping meter as they appear on a screen.</summary>
public static class ConnectivityWidgets
{
    /// <summary>The resolver the connectivity check pings.</summary>
    public const string ResolverAddress = "8.8.8.8";

    /// <summary>The address the ping meter measures.</summary>
    public const string PingTarget = "1.1.1.1";

    /// <summary>A compact "Ping" badge with the meter's label, placed at the given anchor of <paramref name="parent"/>.</summary>
    public static Pinger PingMeter(SceneObject parent, Anchor anchor, Vector2 position)
    {
        var badge = UiKit.Panel(parent, "PingMeter", anchor, position, new Vector2(230f, 40f), UiTheme.PanelRaised);
        UiKit.Label(badge.SceneObject, "Caption", "PING", Anchor.Left, new Vector2(14f, 0f), new Vector2(60f, 30f), UiTheme.Small, color: UiTheme.TextDim, bold: true)
            .Pivot(new Vector2(0f, 0.5f));
        var value = UiKit.Label(badge.SceneObject, "Value", Pinger.NoConnection, Anchor.Right, new Vector2(-14f, 0f), new Vector2(150f, 30f),
            UiTheme.Small, TextAlignment.MiddleRight, bold: true).Pivot(new Vector2(1f, 0.5f));
        return badge.SceneObject.AddComponent(new Pinger
        {
            googlePing = value,
            google = PingTarget,
            color1 = UiTheme.Positive,
            color2 = UiTheme.Accent,
            color3 = UiTheme.Negative,
            offColor = UiTheme.TextDim,
        });
    }

    /// <summary>The object that keeps the process-wide internet flag current.</summary>
    public static DeviceConnected Checker(Engine engine, Pinger? meter) =>
        engine.Scenes.Create("Connectivity").AddComponent(new DeviceConnected { pingAddress = ResolverAddress, pingerGoogle = meter });
}
