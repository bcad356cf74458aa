namespace Croc.Platform;

/// <summary>
/// Drives a world frame by frame without a window: at a fixed frame time, or at whatever time each call
/// gives. Input scripts and devices feed the world in <see cref="BeforeFrame"/>; reports and screenshots hook
/// <see cref="AfterFrame"/>. The desktop runs its window loop on the same host.
/// </summary>
public sealed class Host
{
    public Host(World world, float frameTime = 1f / 60f)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        FrameTime = frameTime;
    }

    public World World { get; }

    /// <summary>Real seconds per frame when a frame is run without an explicit time.</summary>
    public float FrameTime { get; set; }

    /// <summary>Set by the game (quit button) or a script; the host's owner stops looping.</summary>
    public bool QuitRequested { get; set; }

    public event Action<World>? BeforeFrame;

    public event Action<World>? AfterFrame;

    public void RunFrame() => RunFrame(FrameTime);

    public void RunFrame(float realDelta)
    {
        BeforeFrame?.Invoke(World);
        World.Step(realDelta);
        AfterFrame?.Invoke(World);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunSeconds(float realSeconds)
    {
        int frames = (int)MathF.Ceiling(realSeconds / FrameTime - 1e-4f);
        RunFrames(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }
}
