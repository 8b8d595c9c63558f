namespace Precinct.Engine.Scene;

/// <summary>A running routine: an iterator stepped once per frame by the object that started it.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> steps;
    private float waitLeft;
    private Func<bool>? waitUntil;
    private long lastFrame;

    internal Routine(IEnumerator<Wait> steps, long startFrame)
    {
        this.steps = steps;
        lastFrame = startFrame;
    }

    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (!IsDone)
        {
            IsDone = true;
            steps.Dispose();
        }
    }

    /// <summary>Runs the next step unless the routine is still waiting; a routine never steps twice in one frame.</summary>
    internal void Step(float deltaTime, long frame)
    {
        if (IsDone || frame == lastFrame)
        {
            return;
        }

        lastFrame = frame;
        if (waitLeft > 0f)
        {
            waitLeft -= deltaTime;
            // Frame steps do not add up exactly in floats: nine steps of 1/60 s leave a hair of 0.15 s.
            if (waitLeft > 1e-5f)
            {
                return;
            }
        }

        if (waitUntil is not null && !waitUntil())
        {
            return;
        }

        MoveNext();
    }

    internal void MoveNext()
    {
        waitUntil = null;
        if (!steps.MoveNext())
        {
            IsDone = true;
            return;
        }

        Wait wait = steps.Current;
        waitLeft = wait.Seconds;
        waitUntil = wait.Until;
    }
}
