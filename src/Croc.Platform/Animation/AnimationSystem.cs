namespace Croc.Platform.Animation;

/// <summary>
/// Advances every live clip animation and state machine once per frame at the end of the frame (after the
/// late step) by the scaled frame time, and poses their joints. A paused world (time scale 0) holds its poses.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<ClipAnimation> _clips = new();
    private readonly List<Animator> _animators = new();

    internal AnimationSystem(World world) => _world = world;

    public int Order => -100;

    public int ClipAnimationCount => _clips.Count;

    public int AnimatorCount => _animators.Count;

    internal void Add(ClipAnimation c) => _clips.Add(c);

    internal void Remove(ClipAnimation c) => _clips.Remove(c);

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    void IWorldSystem.EndFrame()
    {
        float dt = _world.Clock.DeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            Animator a = _animators[i];
            try
            {
                a.Tick(dt);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Animator on '{a.GameObject.Name}' failed: {e}");
            }
        }
        for (int i = 0; i < _clips.Count; i++)
        {
            ClipAnimation c = _clips[i];
            try
            {
                c.Tick(dt);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Clip animation on '{c.GameObject.Name}' failed: {e}");
            }
        }
    }
}
