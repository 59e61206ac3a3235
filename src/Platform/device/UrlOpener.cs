namespace Merla.Platform.Device;

/// <summary>Opens a web address in the user's browser. Only http and https addresses are accepted.</summary>
public sealed class UrlOpener(SystemOpener opener)
{
    /// <summary>Opens <paramref name="address"/>; false when the opener could not be started. Throws for anything but an absolute http(s) address.</summary>
    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Only http and https addresses can be opened, not \"{address}\".", nameof(address));
        return opener.Launch(uri.AbsoluteUri);
    }
}
