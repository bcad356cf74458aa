using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The collections page: four packs unlocked by rewarded videos. "Unlock" opens the city world; two badges
/// are trophies shown here; the last pack unlocks every pack at once.
/// </summary>
internal static class CollectionsUi
{
    public sealed record Pack(string Id, string Name, string Term, string LineTerm, int Videos);

    public static IReadOnlyList<Pack> Packs { get; } = new[]
    {
        new Pack(SettingsKeys.Unlock, "CityPass", "pack.city", "pack.city.line", 3),
        new Pack("ExplorerBadge", "Explorer", "pack.explorer", "pack.explorer.line", 2),
        new Pack("HunterBadge", "Hunter", "pack.hunter", "pack.hunter.line", 4),
        new Pack("AllPacks", "Everything", "pack.all", "pack.all.line", 6),
    };

    public static collectionsController Build(World w, UiBuilder ui, GameObject screen)
    {
        MainMenuScene.ScreenTitle(ui, screen, "ui.collections");
        ui.Label("Hint", screen).Top(0f, 150f).Size(900f, 32f).Term("ui.collections.hint").FontSize(21f).Label.Color = MenuLook.Muted;
        collectionsController c = screen.AddComponent<collectionsController>();
        c.Collection.Clear();
        UiNode row = ui.HorizontalLayout("Packs", screen, spacing: 20f).Centre(0f, 60f).Size(1140f, 330f);
        for (int i = 0; i < Packs.Count; i++)
        {
            Pack p = Packs[i];
            int n = i;
            UiNode card = ui.Panel(p.Name, row).Size(270f, 0f).Colour(i == Packs.Count - 1 ? UiKit.AccentColour * new Color(0.55f, 0.55f, 0.55f) : MenuLook.Card);
            // The city pass wears a padlock until it is unlocked; the trophies wear their star.
            bool locks = p.Id == SettingsKeys.Unlock;
            UiNode badge = ui.Panel("Badge", card).Top(0f, 18f).Size(70f, 70f).Sprite(locks ? MenuArt.Lock(w) : MenuArt.Star(w)).Colour(MenuLook.Title);
            badge.Image.RaycastTarget = false;
            ui.Label("Name", card).Top(0f, 96f).Size(250f, 40f).Term(p.Term).FontSize(26f).Bold();
            ui.Label("Line", card).Top(0f, 136f).Size(240f, 70f).Term(p.LineTerm).FontSize(18f).Label.Color = MenuLook.Muted;
            Label info = ui.Label("Progress", card).Top(0f, 194f).Size(250f, 36f).FontSize(26f).Bold().Label;
            info.Color = MenuLook.Title;
            // Children of the button: the message slot, the caption, the video mark (hidden once unlocked).
            UiNode btn = ui.SlotButton("Watch", card).Bottom(0f, -16f).Size(230f, 56f).Colour(UiKit.AccentColour).Term("ui.pack.watch");
            ui.Panel("VideoMark", btn).Left(12f, 0f).Size(24f, 24f).Sprite(MenuArt.Play(w)).Image.RaycastTarget = false;
            btn.OnClick(() => c.watchAnAd(n));
            MenuLook.VideoButton(ui, btn, above: true);
            c.Collection.Add(new PackInfo { PackID = p.Id, AdsToWatch = p.Videos, infoField = info, Btn = btn.Button, lockedMark = locks ? badge.Object : null });
        }
        return c;
    }
}
