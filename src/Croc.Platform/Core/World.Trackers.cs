namespace Croc.Platform;

/// <summary>
/// Engine services that keep their own list of components of some kind (immediate-mode drawers, renderers)
/// without scanning the scene: they hear when any component becomes live or stops being live.
/// </summary>
internal interface IComponentTracker
{
    /// <summary>Called just before the component's OnEnable (live) or just after its OnDisable (not live).</summary>
    void LiveChanged(Component component, bool live);
}

public sealed partial class World
{
    private readonly List<IComponentTracker> _trackers = new();

    internal void AddTracker(IComponentTracker tracker) => _trackers.Add(tracker);

    private void NotifyTrackers(Component c, bool live)
    {
        for (int i = 0; i < _trackers.Count; i++)
        {
            try
            {
                _trackers[i].LiveChanged(c, live);
            }
            catch (Exception e)
            {
                Log.Error($"Engine tracker {_trackers[i].GetType().Name} failed for {c}: {e}");
            }
        }
    }
}
