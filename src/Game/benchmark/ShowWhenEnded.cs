using Merla.Platform.Core;

namespace Merla.Game.Benchmark;

/// <summary>Shows an end screen (hidden at load) once the benchmark controller has handled the end of its battle.</summary>
public sealed class ShowWhenEnded : Behaviour
{
    public AutoTestManager? manager;
    public SceneObject? screen;

    protected override void Start() => screen?.SetActive(false);

    protected override void Update()
    {
        if (manager is not { Ended: true } || screen is null || screen.ActiveSelf) return;
        screen.SetActive(true);
    }
}
