using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// The device information panel's two web buttons: search for the device model, and open the link the
/// panel shows. Where no program can open the address, the status line says so and gives the address.
/// </summary>
public sealed class OpenOnWEb : Behaviour
{
    public const string SearchAddress = "https://duckduckgo.com/?q=";

    public Label? deviceModel;
    public Label? url;
    public Label? status;

    public void searhOnWeb()
    {
        if (deviceModel is not null) Open(SearchFor(deviceModel.PlainText));
    }

    public void OpenLink()
    {
        if (url is not null) Open(LinkTo(url.PlainText));
    }

    /// <summary>The search term is escaped so that spaces, ampersands and the like stay part of it.</summary>
    internal static string SearchFor(string term) => SearchAddress + Uri.EscapeDataString(term);

    /// <summary>The scheme and closing slash are added whatever the text already holds.</summary>
    internal static string LinkTo(string text) => "https://" + text + "/";

    private void Open(string address)
    {
        try
        {
            bool opened = Engine.Device.Urls.Open(address);
            if (status is not null) status.Text = opened ? "" : "No program here opens web addresses. The address: " + address;
        }
        catch (ArgumentException e)
        {
            Log.Warning(e.Message);
        }
    }
}
