using Croc.Content;
using Croc.Platform;
using Croc.Platform.Storage;

namespace Croc.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        string? dataDir = null;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--data-dir") dataDir = args[i + 1];

        string folder = DataFolder.Resolve(dataDir);
        using var sink = new LogFileSink(Path.Combine(folder, DataFolder.LogFileName), console: true);
        var world = new World();
        world.Log.Listener = sink.Write;
        world.Settings = SettingsStore.Open(Path.Combine(folder, DataFolder.StoreFileName), world.Log);
        GameContent.Register(world);
        world.LoadScene(GameContent.FirstScene);
        var host = new Host(world);
        host.RunFrames(60);
        Console.WriteLine($"Marsh Jaws: ran {world.Clock.FrameCount} frames headless in scene '{world.ActiveSceneName}' (data folder {folder}).");
        return 0;
    }
}
