namespace Croc.Platform;

public sealed partial class World
{
    private Services.Analytics? _analytics;
    private Services.AppServices? _app;
    private Services.HttpService? _http;
    private Services.Minimap? _minimap;

    /// <summary>The analytics client. It has no sinks until the host adds them (the desktop adds the data folder's file).</summary>
    public Services.Analytics Analytics => _analytics!;

    /// <summary>Orientation, quitting, opening web pages, reachability.</summary>
    public Services.AppServices App => _app!;

    /// <summary>HTTP GET over the world's one client, with the timeouts, cap and network of the world's options.</summary>
    public Services.HttpService Http => _http!;

    /// <summary>The minimap: the object it follows and the scene's markers.</summary>
    public Services.Minimap Minimap => _minimap!;
}
