namespace Croc.Platform;

public sealed partial class World
{
    /// <summary>This world's templates, materials and other content by name (see <see cref="ContentLibrary"/>).</summary>
    public ContentLibrary Library { get; } = new();
}
