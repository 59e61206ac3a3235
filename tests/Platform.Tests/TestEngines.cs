/*
 * Builds headless hosts that rethrow hook errors and repeat their random numbers.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests;

internal static class TestEngines
{
    public static HeadlessHost Host() => new(new EngineOptions { RethrowHookErrors = true, RandomSeed = 1 });
}
