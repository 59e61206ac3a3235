/*
 * Pairs a step iterator with the wait state its scheduler reads to decide when to advance it.
 */
namespace Merla.Platform.Core;

/// <summary>A running resumable routine, owned by a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait?> steps, string? name)
    {
        Owner = owner;
        Steps = steps;
        Name = name;
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait?> Steps { get; }
    internal WaitKind Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal int SteppedFrame { get; set; }

    /// <summary>
    /// Only clears the flag; the scheduler then skips the routine and drops it after a resume pass.
    /// </summary>
    public void Stop() => IsRunning = false;
}
