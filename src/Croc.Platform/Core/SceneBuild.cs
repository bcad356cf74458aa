namespace Croc.Platform;

/// <summary>
/// A scene being built in steps over several frames (<see cref="World.LoadSceneInSteps"/>): how far it got, and a
/// hold that keeps the built scene waiting (a loading screen's shortest showing). Read it on the main thread.
/// </summary>
public sealed class SceneBuild
{
    internal SceneBuild(string scene, int index, GameObject? screen, string? fallback)
    {
        Scene = scene;
        Index = index;
        Screen = screen;
        Fallback = fallback;
    }

    public string Scene { get; }

    /// <summary>Parts the builder's plan has (1 until the plan is made, at the end of the asking frame).</summary>
    public int StepCount { get; internal set; } = 1;

    /// <summary>Parts done so far (never more than <see cref="StepCount"/>).</summary>
    public int StepsDone { get; internal set; }

    /// <summary>Every part has run; the scene waits for <see cref="Held"/> to go off, then becomes the active one.</summary>
    public bool Built { get; internal set; }

    /// <summary>The scene became the active one, awake and playable.</summary>
    public bool Finished { get; internal set; }

    /// <summary>A part threw: the half-built scene was removed (and the fallback scene loaded, when there is one).</summary>
    public bool Failed { get; internal set; }

    /// <summary>Another load took its place before it finished.</summary>
    public bool Cancelled { get; internal set; }

    /// <summary>While true a built scene waits; whoever set it clears it when the scene may come.</summary>
    public bool Held { get; set; }

    /// <summary>
    /// The parts left run at the end of this frame, whatever the budget, waiting on the main thread for work on other
    /// threads: a screen whose time is up brings the scene on that frame, the same frame on every run.
    /// </summary>
    public void Hurry() => Hurried = true;

    /// <summary>Whether <see cref="Hurry"/> was asked for.</summary>
    public bool Hurried { get; private set; }

    /// <summary>Share of the parts done, 0 to 1.</summary>
    public float Progress => Built ? 1f : Math.Clamp((float)StepsDone / StepCount, 0f, 1f);

    /// <summary>The part that took longest on the main thread so far, and how long (for benchmarks and logs).</summary>
    public (string Name, TimeSpan Time) LongestStep { get; private set; }

    internal void NoteStep(string name, TimeSpan time)
    {
        if (time > LongestStep.Time) LongestStep = (name, time);
    }

    internal int Index { get; }

    internal GameObject? Screen { get; }

    internal string? Fallback { get; }
}
