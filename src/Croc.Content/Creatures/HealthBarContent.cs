using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.Creatures;

/// <summary>The look of a hostile creature's floating health bar: a world canvas over its head.</summary>
public static class HealthBarContent
{
    private static readonly Color Track = new(0.1f, 0.1f, 0.1f, 0.8f);

    /// <summary>Builds the bar over a creature of height <paramref name="height"/>; the canvas starts hidden by the brain.</summary>
    public static void AddTo(GameObject creature, float height)
    {
        ArgumentNullException.ThrowIfNull(creature);
        World w = creature.World;
        GameObject canvasObj = w.Create("HealthCanvas", creature.Transform);
        canvasObj.Transform.LocalPosition = new Vector3(0f, height * 0.5f + 0.5f, 0f);
        canvasObj.Transform.LocalScale = new Vector3(0.01f);
        canvasObj.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        canvasObj.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 14f);
        GameObject back = w.Create("Track", canvasObj.Transform);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().Color = Track;
        GameObject bar = w.Create("Fill", canvasObj.Transform);
        bar.AddComponent<RectTransform>().Stretch(2f);
        Image fill = bar.AddComponent<Image>();
        fill.Color = CombatContent.HealthColour;
        fill.FillMethod = FillMethod.Horizontal;
        canvasObj.AddComponent(new FloatingHealthBar { fill = fill, stats = creature.GetComponent<StatusC>() });
    }
}
