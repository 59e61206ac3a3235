namespace Merla.Leaderboards;

/// <summary>The address of a shared leaderboard service, as the command line or MERLA_LEADERBOARD gives it.</summary>
public static class ServiceAddress
{
    /// <summary>An absolute http:// or https:// address without user information, ending in "/"; throws <see cref="FormatException"/> otherwise.</summary>
    public static Uri Parse(string text)
    {
        // The message never quotes the text: it may be a connection string with a password in it.
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            throw new FormatException("not an http:// or https:// address of a leaderboard service (for example https://host:5080/); " +
                "a database connection string belongs to the service: merla-leaderboard serve --database");
        if (address.UserInfo.Length > 0) throw new FormatException("a leaderboard service address carries no user name or password");
        if (address.Query.Length > 0 || address.Fragment.Length > 0) throw new FormatException("a leaderboard service address has no query or fragment");
        return address.AbsolutePath.EndsWith('/') ? address : new Uri(address + "/");
    }
}
