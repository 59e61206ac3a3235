using Merla.Platform.Core;
using Merla.Platform.Rendering;

/// <summary>Switches the renderer to a quality level at once, anti-aliasing included.</summary>
public static class QualityChoice
{
    /// <summary>
    /// A level outside the project's list (a settings file from another build, a hand edit) is clamped
    /// to the nearest level that exists, with a warning, rather than refused. Gives the level in force.
    /// </summary>
    public static int Apply(QualitySettings quality, int level, ILogger log)
    {
        int applied = Math.Clamp(level, 0, quality.Levels.Count - 1);
        if (applied != level)
            log.Warning($"Quality level {level} does not exist (0 to {quality.Levels.Count - 1}); using {applied} \"{quality.Levels[applied].Name}\".");
        quality.SetQualityLevel(applied, applyExpensiveChanges: true);
        return applied;
    }
}
