using Merla.Platform.Core;

namespace Merla.Game.Benchmark;

/// <summary>
/// Shows an end screen (hidden at load) once the benchmark controller has handled the end of its
/// battle, and takes the test view off the screen when the end screen replaces it.
/// </summary>
public sealed class ShowWhenEnded : Behaviour
{
    public AutoTestManager? manager;
    public SceneObject? screen;
    public SceneObject? testView;

    private bool _shown;

    protected override void Start() => screen?.SetActive(false);

    protected override void Update()
    {
        // The battle's own end may have put the screen up already; the test view still has to go.
        if (_shown || manager is not { Ended: true } || screen is null) return;
        _shown = true;
        screen.SetActive(true);
        testView?.SetActive(false);
    }
}
