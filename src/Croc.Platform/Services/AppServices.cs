using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Croc.Platform.Services;

public enum ScreenOrientation
{
    LandscapeLeft = 0,
    LandscapeRight = 1,
    Portrait = 2,
    PortraitUpsideDown = 3,
    AutoRotation = 4,
}

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Hands a checked web address to the system. Tests and headless runs use a recording one.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Opens addresses with the desktop's standard opener (<c>xdg-open</c>, <c>open</c> on macOS), never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (OperatingSystem.IsWindows())
        {
            // The address is handed to the shell's URL handler as one argument; it was checked to be http(s).
            var win = new ProcessStartInfo("rundll32") { UseShellExecute = false, CreateNoWindow = true };
            win.ArgumentList.Add("url.dll,FileProtocolHandler");
            win.ArgumentList.Add(address.AbsoluteUri);
            Process.Start(win)?.Dispose();
            return;
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(address.AbsoluteUri);
        Process.Start(psi)?.Dispose();
    }
}

/// <summary>Keeps the addresses it was asked to open and opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>
/// What the game asks of the device: screen orientation, quitting, opening web pages, network reachability.
/// </summary>
public sealed class AppServices
{
    private readonly Log _log;

    internal AppServices(Log log) => _log = log;

    /// <summary>Requested orientation; a desktop window stays landscape whatever is asked.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>Set by <see cref="Quit"/>; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window has the keyboard focus; the host keeps it up to date (always true headless).</summary>
    public bool Focused { get; set; } = true;

    public event Action? QuitAsked;

    /// <summary>Opens web pages. Records instead of opening until the desktop installs <see cref="SystemUrlOpener"/>.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>Answers the reachability question; the default asks the operating system whether any network is up.</summary>
    public Func<NetworkReachability> ReachabilityProbe { get; set; } = static () =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                return ReachabilityProbe();
            }
            catch (Exception e) when (e is NetworkInformationException or InvalidOperationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    /// <summary>
    /// Opens a web page externally. Only absolute http and https addresses are opened; anything else (other
    /// schemes, relative paths, addresses with spaces or control characters) is logged, in one line with its
    /// control characters escaped, and refused.
    /// Returns whether the address was handed on.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!HttpService.IsWebAddress(address, out Uri? uri))
        {
            _log.Warning($"Refused to open '{LogText.Clean(address)}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open '{LogText.Clean(uri!.AbsoluteUri)}': {LogText.Clean(e.Message)}");
            return false;
        }
    }
}
