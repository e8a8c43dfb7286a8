using System.Collections;

namespace Equagrid.Engine;

/// <summary>Yielded by a routine to wait a number of seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A delayed routine owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    public bool IsFinished { get; internal set; }
}

/// <summary>
/// Runs routines on the host's clock, between frames. A routine runs at once up to its first wait; a
/// <see cref="WaitSeconds"/> resumes it on the first frame at or after that time, anything else on the
/// next frame. Hiding or destroying the owner's object ends its routines; a routine that hides its own
/// owner still finishes the step it is in.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameHost host;
    private readonly List<Routine> running = [];

    internal RoutineRunner(GameHost host) => this.host = host;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            routine.IsFinished = true;
            return routine;
        }

        running.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>The earliest time a running routine resumes; +∞ when none runs.</summary>
    internal double NextResume()
    {
        var due = double.PositiveInfinity;
        foreach (var routine in running)
        {
            if (!routine.IsFinished)
            {
                due = Math.Min(due, routine.ResumeAt);
            }
        }

        return due;
    }

    internal void StopAll(Component owner)
    {
        foreach (var routine in running)
        {
            if (routine.Owner == owner)
            {
                routine.IsFinished = true;
            }
        }
    }

    internal void Tick()
    {
        // A little slack, so that six frames of 1/60 s count as the 0.1 s they are.
        var now = host.Time + 1e-6;

        // Routines started during this pass wait for the next one.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (!routine.IsFinished && routine.ResumeAt <= now && routine.ResumeFrame <= host.FrameCount)
            {
                Step(routine);
            }
        }

        running.RemoveAll(static r => r.IsFinished);
    }

    private void Step(Routine routine)
    {
        if (!routine.Body.MoveNext())
        {
            routine.IsFinished = true;
            return;
        }

        routine.ResumeAt = routine.Body.Current is WaitSeconds wait ? host.Time + wait.Seconds : host.Time;
        routine.ResumeFrame = host.FrameCount + 1;
        if (!routine.Owner.IsAlive || !routine.Owner.GameObject.ActiveInHierarchy)
        {
            routine.IsFinished = true;
        }
    }
}
