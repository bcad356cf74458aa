namespace Croc.Platform;

public sealed partial class World
{
    private Services.Analytics? _analytics;

    /// <summary>The analytics client. It has no sinks until the host adds them (the desktop adds the data folder's file).</summary>
    public Services.Analytics Analytics => _analytics ??= new Services.Analytics(Log);
}

public sealed partial class World
{
    private Services.AppServices? _app;
    private Services.HttpService? _http;

    /// <summary>Orientation, quitting, opening web pages, reachability.</summary>
    public Services.AppServices App => _app ??= new Services.AppServices(Log);

    /// <summary>HTTP GET over one shared client; replace it to change timeouts or caps (the old one is not disposed).</summary>
    public Services.HttpService Http
    {
        get => _http ??= new Services.HttpService();
        set => _http = value;
    }
}

public sealed partial class World
{
    private Services.Minimap? _minimap;

    /// <summary>The minimap: the object it follows and the scene's markers.</summary>
    public Services.Minimap Minimap => _minimap ??= new Services.Minimap();
}
