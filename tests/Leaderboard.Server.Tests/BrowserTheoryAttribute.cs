namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// A table of cases for Debian's chromium driven through chromedriver against the tests' PostgreSQL
/// (<see cref="TestDatabase"/>); skipped, saying what is missing, when either is not there (.ci/run installs both).
/// </summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public const string Browser = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";

    public BrowserTheoryAttribute()
    {
        if (TestDatabase.Missing is { } missing)
            Skip = missing;
        else if (!File.Exists(Browser) || !File.Exists(Driver))
            Skip = $"{Browser} or {Driver} is missing: `apt-get install chromium chromium-driver` to run the browser tests.";
    }
}
