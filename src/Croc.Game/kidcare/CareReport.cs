using System.Numerics;
using System.Text.Json;
using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The care screen's part of the state report, "care": whether it is open, the guide's step, the flags, the
/// counts, both bar fills and every item's state. It sits on an object that stays active (the care screen
/// itself is switched off between visits).
/// </summary>
public sealed class CareReport : Component
{
    public const string ReportName = "care";

    public KidCareSystem? Care;

    /// <summary>The care screen's root (shown while the screen is open).</summary>
    public GameObject? Screen;

    public List<DragDropScript?> Items = new();

    private ReportContributor? _report;

    protected override void OnEnable()
    {
        _report ??= Write;
        World.Reports.Set(ReportName, _report);
    }

    protected override void OnDisable()
    {
        if (_report != null) World.Reports.Remove(ReportName, _report);
    }

    public void Write(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        KidCareSystem? c = Care != null && !Care.IsDestroyed ? Care : null;
        w.WriteStartObject();
        w.WriteBoolean("open", Screen is { IsDestroyed: false, ActiveInHierarchy: true });
        w.WriteNumber("step", c?.step ?? 0);
        w.WriteBoolean("Tut", c?.Tut ?? false);
        w.WriteBoolean("inAction", c?.inAction ?? false);
        w.WriteNumber("BonesCount", c?.BonesCount ?? 0);
        w.WriteNumber("ToysCount", c?.ToysCount ?? 0);
        w.WriteNumber("washCount", c?.washCount ?? 0);
        w.WriteNumber("m_ball", c?.m_ball ?? 0f);
        w.WriteNumber("m_wash", c?.m_wash ?? 0f);
        w.WriteString("BonesLeft", c?.BonesLeft?.Text ?? "");
        w.WriteString("ToysLeft", c?.ToysLeft?.Text ?? "");
        w.WriteString("WashLeft", c?.WashLeft?.Text ?? "");
        w.WriteNumber("hunger", MathF.Round(c?.Hunger?.FillAmount ?? 0f, 3));
        w.WriteNumber("mood", MathF.Round(c?.Mood?.FillAmount ?? 0f, 3));
        w.WriteStartArray("items");
        foreach (DragDropScript? item in Items)
        {
            if (item == null || item.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("name", item.Name);
            w.WriteString("item", item.item.ToString());
            w.WriteBoolean("shown", item.GameObject.ActiveSelf);
            w.WriteBoolean("held", item.IsHeld);
            w.WriteBoolean("returning", item.IsReturning);
            Vector3 p = item.Transform.LocalPosition;
            w.WriteStartArray("position");
            w.WriteNumberValue(MathF.Round(p.X, 2));
            w.WriteNumberValue(MathF.Round(p.Y, 2));
            w.WriteNumberValue(MathF.Round(p.Z, 2));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
