namespace Croc.Platform;

public sealed partial class World
{
    private Services.Analytics? _analytics;

    /// <summary>The analytics client. It has no sinks until the host adds them (the desktop adds the data folder's file).</summary>
    public Services.Analytics Analytics => _analytics ??= new Services.Analytics(Log);
}
