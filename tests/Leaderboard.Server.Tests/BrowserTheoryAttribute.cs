namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// A table of cases for Debian's chromium driven through chromedriver against the PostgreSQL server of
/// .ci/postgres-start.sh; skipped, saying what is missing, when either is not there (.ci/run installs both).
/// </summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public const string Browser = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";

    public BrowserTheoryAttribute()
    {
        if (string.IsNullOrWhiteSpace(PostgresFactAttribute.ConnectionString))
            Skip = $"{PostgresFactAttribute.Variable} is not set: start a test server with `. .ci/postgres-start.sh` to run the browser tests.";
        else if (!File.Exists(Browser) || !File.Exists(Driver))
            Skip = $"{Browser} or {Driver} is missing: `apt-get install chromium chromium-driver` to run the browser tests.";
    }
}
