/*
 * Advances iterators that yield waits. Start runs the first step at once; later steps come from
 * two passes over one shared list, one for end-of-frame waits and one for the other kinds. Step
 * records each wait, and IsDue checks it against the engine's clock. Stopping only clears a flag,
 * and entries leave the list after a pass's loop, so steps may start or stop routines during it.
 */
namespace Merla.Platform.Core;

/// <summary>Runs routines: the first step at once, then each step when its wait is over.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count(r => r.IsRunning);

    internal Routine Start(Behaviour owner, IEnumerator<Wait?> steps, string? name)
    {
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine {name ?? "(unnamed)"} cannot start: \"{owner.SceneObject.Name}\" is inactive or destroyed.");
        _engine.Counters.CountRoutine(name);
        var routine = new Routine(owner, steps, name);
        _routines.Add(routine);
        // The routine may finish or fail in this step, so the caller can receive one that is no
        // longer running.
        Step(routine);
        return routine;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var routine in _routines)
            if (routine.Owner == owner && routine.Name == name) routine.IsRunning = false;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var routine in _routines)
            if (routine.Owner == owner) routine.IsRunning = false;
    }

    /// <summary>Resumes the routines waiting for a later frame or for game time; called after the frame updates.</summary>
    internal void ResumeTimed() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame; called after drawing.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Routines started by a step in this pass land beyond this count and wait for a later
        // pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning) continue;
            if ((routine.Waiting == WaitKind.EndOfFrame) != endOfFrame) continue;
            if (!endOfFrame && !IsDue(routine)) continue;
            Step(routine);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// A next-frame wait recorded in frame 5 is due from frame 6, not later in frame 5.
    /// </summary>
    private bool IsDue(Routine routine) => routine.Waiting switch
    {
        WaitKind.NextFrame => routine.SteppedFrame < _engine.Time.FrameCount,
        WaitKind.Seconds => _engine.Time.ElapsedPrecise >= routine.ResumeAt,
        _ => false,
    };

    private void Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            routine.IsRunning = false;
            _engine.ReportHookFailure(routine.Owner, $"routine {routine.Name ?? "(unnamed)"}", e);
            return;
        }
        // The step may have stopped its own routine, so the flag is checked even when the iterator
        // has more.
        if (!more || !routine.IsRunning)
        {
            routine.IsRunning = false;
            return;
        }
        var wait = routine.Steps.Current ?? Wait.NextFrame;
        routine.Waiting = wait.Kind;
        routine.SteppedFrame = _engine.Time.FrameCount;
        // Measured in game time: 2 seconds requested at 10.0 fall due in the first timed pass at
        // 12.0 or later.
        routine.ResumeAt = _engine.Time.ElapsedPrecise + wait.Seconds;
    }
}
