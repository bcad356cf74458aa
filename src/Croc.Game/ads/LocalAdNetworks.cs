using Croc.Platform;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>
/// The desktop's ad networks: one local network per letter A to G, each configured from the settings
/// (<see cref="AdsKeys.LocalFillRate"/>, <see cref="AdsKeys.LocalLoadSeconds"/>, <see cref="AdsKeys.LocalReady"/>,
/// <see cref="AdsKeys.LocalTestMode"/>, <see cref="AdsKeys.LocalVideoSeconds"/>) and shown by the
/// <see cref="AdShowcase"/> on the same object. Their clocks run in real time, so a paused game still loads.
/// </summary>
public class LocalAdNetworks : Component, IAdNetworkClients, IUpdate
{
    public static readonly string[] Letters = ["A", "B", "C", "D", "E", "F", "G"];

    private readonly List<LocalAdNetwork> _networks = new();

    public IReadOnlyList<LocalAdNetwork> Networks => _networks;

    protected override void OnCreate()
    {
        var s = World.Settings;
        IAdPresenter? presenter = GetComponent<AdShowcase>();
        float video = AdsKeys.Number(s, AdsKeys.LocalVideoSeconds, 0f);
        foreach (string letter in Letters)
        {
            var options = new LocalAdNetworkOptions
            {
                FillRate = Math.Clamp(AdsKeys.Number(s, AdsKeys.LocalFillRate(letter), 1f), 0f, 1f),
                LoadSeconds = Math.Clamp(AdsKeys.Number(s, AdsKeys.LocalLoadSeconds(letter), 1f), 0f, 60f),
                Ready = s.GetInt(AdsKeys.LocalReady(letter), 1) != 0,
                TestMode = s.GetInt(AdsKeys.LocalTestMode(letter), 0) != 0,
                VideoSeconds = video,
            };
            _networks.Add(new LocalAdNetwork(letter, options, World.Random, presenter));
        }
    }

    public IAdNetworkClient? Get(string network)
    {
        foreach (LocalAdNetwork n in _networks)
            if (n.Network == network) return n;
        return null;
    }

    public void Update()
    {
        float dt = Clock.UnscaledDeltaTime;
        foreach (LocalAdNetwork n in _networks) n.Tick(dt);
    }
}
