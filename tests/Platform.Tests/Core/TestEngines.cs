/*
 * Builds headless engines with a fixed random seed and hook errors rethrown, so runs repeat and
 * failures reach the test.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

internal static class TestEngines
{
    public static HeadlessHost Host(string? dataPath = null) =>
        new(new EngineOptions { DataPath = dataPath, RandomSeed = 1, RethrowHookErrors = true });

    public static Recorder AddRecorder(this SceneObject target, string label, List<string> events)
    {
        // Label and list are set before attaching, so they are ready for any hook.
        var recorder = new Recorder { Label = label, Events = events };
        return target.AddComponent(recorder);
    }
}
