using System.Text.Json;

namespace Croc.Platform;

/// <summary>Writes exactly one JSON value (an object, an array, a number...) describing some part of the game.</summary>
public delegate void ReportContributor(Utf8JsonWriter writer);

/// <summary>
/// The named parts of the state report's "game" object. Game and content code add a contributor under a
/// name (the quest controller's state, the player's statistics...) and remove it when they go; the desktop
/// writes them, in name order, whenever a report is asked for. A contributor that throws is logged and
/// written as null, so one broken part never loses the rest of the report.
/// </summary>
public sealed class ReportRegistry
{
    private readonly SortedDictionary<string, ReportContributor> _parts = new(StringComparer.Ordinal);
    private readonly Log _log;

    internal ReportRegistry(Log log) => _log = log;

    public int Count => _parts.Count;

    public IEnumerable<string> Names => _parts.Keys;

    /// <summary>Adds or replaces the contributor written under <paramref name="name"/>.</summary>
    public void Set(string name, ReportContributor contributor)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parts[name] = contributor ?? throw new ArgumentNullException(nameof(contributor));
    }

    /// <summary>Removes the contributor, but only if it is still the one given (a newer one under the same name stays).</summary>
    public bool Remove(string name, ReportContributor? contributor = null)
    {
        if (!_parts.TryGetValue(name, out ReportContributor? current)) return false;
        if (contributor != null && current != contributor) return false;
        return _parts.Remove(name);
    }

    /// <summary>Writes every part as a property of the object being written.</summary>
    public void WriteProperties(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach ((string name, ReportContributor part) in _parts)
        {
            writer.WritePropertyName(name);
            // Each part goes to its own buffer first so a failure half-way leaves no broken JSON behind.
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            try
            {
                using (var inner = new Utf8JsonWriter(buffer))
                {
                    part(inner);
                }
                using JsonDocument doc = JsonDocument.Parse(buffer.WrittenMemory);
                doc.RootElement.WriteTo(writer);
            }
            catch (Exception e)
            {
                _log.Error($"Report part '{name}' failed: {e.Message}");
                writer.WriteNullValue();
            }
        }
    }
}

public sealed partial class World
{
    private ReportRegistry? _reports;

    /// <summary>The parts of the state report's "game" object.</summary>
    public ReportRegistry Reports => _reports!;
}
