namespace Croc.Platform;

public sealed partial class World
{
    /// <summary>
    /// The persistent data folder the game may write files to (cached pictures), or null when the host gave
    /// none (most tests): components that need it then keep nothing on disk.
    /// </summary>
    public string? DataFolderPath { get; set; }
}
