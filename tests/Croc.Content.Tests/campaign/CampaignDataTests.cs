/*
 * Cross-checks the campaign's quest and mission records against the world layouts and the text
 * file, mostly without playing them. Data and Worlds are loaded once and shared by the tests.
 * Records hands the theories ids such as "quest 3", which Record turns back into entries, so a
 * failure names its record. Where the data alone cannot tell, as with obstacles ahead of a start
 * or the buttons on a level screen, a TestWorld is built and queried.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Content.Worlds;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// The shipped campaign checked as data: every file reads, every record's targets stand in its world in enough
/// number, every position lies inside its world's bounds on or above the ground, and every text it shows exists.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CampaignDataTests
{
    /// <summary>
    /// Static, so the files are read once for the whole class; a file that does not load fails
    /// these tests together. Tests must leave the shared data unchanged.
    /// </summary>
    private static readonly QuestData Data = QuestData.Load(QuestData.DefaultPath);

    /// <summary>
    /// Keyed by the names in QuestData.Worlds. A record that names another world makes the lookup
    /// in the position test throw.
    /// </summary>
    private static readonly Dictionary<string, WorldLayout> Worlds = QuestData.Worlds.ToDictionary(n => n, n => WorldLayout.Load(WorldLayout.DefaultPath(n)));

    /// <summary>Every record with the name the tests report it by.</summary>
    public static TheoryData<string> Records()
    {
        var rows = new TheoryData<string>();
        for (int i = 0; i < Data.Quests.Count; i++) rows.Add("quest " + i);
        for (int i = 0; i < Data.MissionRecords.Count; i++) rows.Add("mission " + i);
        return rows;
    }

    /// <summary>
    /// The reverse of Records: "quest 3" gives Data.Quests[3], counted from zero. A first word
    /// other than "quest" is read as a mission.
    /// </summary>
    private static QuestEntry Record(string id)
    {
        string[] p = id.Split(' ');
        int i = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
        return p[0] == "quest" ? Data.Quests[i] : Data.MissionRecords[i];
    }

    [Fact]
    public void EveryDesignerFile_Reads()
    {
        Assert.NotEmpty(CreatureRoster.Default.Entries);
        Assert.NotNull(CrocodileTuning.Default);
        Assert.Equal(22, Data.Quests.Count);
        foreach (string name in new[] { "jungle", "city", "training" }) Assert.NotNull(WorldLayout.Load(WorldLayout.DefaultPath(name)));
        using var t = new TestWorld();
        t.World.Localization.LoadFile(Path.Combine(AppContext.BaseDirectory, "Data", "texts.json"));
        Assert.Contains("French", t.World.Localization.Languages);
        foreach (WorldLayout w in Worlds.Values)
        {
            Vector3 size = w.Bounds!.Max - w.Bounds.Min;
            Assert.True(size.X >= 400f && size.Z >= 400f, $"{w.FileName} is {size.X} by {size.Z}");
        }
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryRecord_HasItsTargetsInItsWorldInNumber(string id)
    {
        QuestEntry q = Record(id);
        // A prop counts when its name contains the target, case included. A target with "Human" in
        // it also accepts names with "Male", "Women" or "Guy", so a prop named for a guy serves
        // it.
        bool Counts(string name) => name.Contains(q.Target, StringComparison.Ordinal)
            || (q.Target.Contains("Human", StringComparison.Ordinal) && (name.Contains("Male", StringComparison.Ordinal) || name.Contains("Women", StringComparison.Ordinal) || name.Contains("Guy", StringComparison.Ordinal)));
        bool insectQuest = id is "quest 20" or "quest 21";
        int kills = 0, meals = 0, checkPoints = 0;
        foreach (QuestProp p in q.Props)
        {
            bool hit = Counts(p.Name);
            // Adds up what the world offers towards each of the three goals. The first matching
            // case wins, so the insect quests' nests must come before the general nest case. A
            // prop that matches no case adds nothing.
            switch (p.Kind)
            {
                case PropKind.Enemy or PropKind.Gated or PropKind.Legend when hit: kills += p.Count; break;
                case PropKind.Spawner when hit: kills += 1000; meals += 1000; break; // it tops its population up for ever
                // A den is a checkpoint whatever its name, and gives kills as well when the name
                // matches the target.
                case PropKind.Den: checkPoints += p.Count; if (hit) kills += p.Count; break;
                // In quest 3 the bodies count twice, as meals and as checkpoints.
                case PropKind.Prey or PropKind.Body when hit: meals += p.Count; if (id == "quest 3" && p.Kind == PropKind.Body) checkPoints += p.Count; break;
                case PropKind.CheckPoint or PropKind.Mate: checkPoints++; break;
                // Here the quest's target decides, not the prop's name.
                case PropKind.Vehicle when q.Target.Contains("Vehicle", StringComparison.Ordinal): checkPoints++; break;
                case PropKind.Cage when hit: checkPoints++; break;
                case PropKind.Nest when hit && insectQuest: checkPoints += p.Count; break;
                case PropKind.Nest when hit: kills += p.Count; break;
            }
        }
        // The care quests' checkpoints are earned on the care screen: games and washes of the kid, one after another.
        if (id is "quest 5" or "quest 15") checkPoints += 1000;
        // The world may hold more than the record asks for, never less. Each goal is compared on
        // its own, so one den can serve both kills and checkpoints.
        Assert.True(kills >= q.Kills, $"{id} '{q.Name}' needs {q.Kills} kills of '{q.Target}', its world holds {kills}");
        Assert.True(meals >= q.Meals, $"{id} '{q.Name}' needs {q.Meals} meals of '{q.Target}', its world holds {meals}");
        Assert.True(checkPoints >= q.CheckPoints, $"{id} '{q.Name}' needs {q.CheckPoints} checkpoints, its world holds {checkPoints}");
        Assert.True(q.Kills + q.Meals + q.CheckPoints > 0, $"{id} asks for nothing");
        Assert.False(string.IsNullOrEmpty(q.Name));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryRecordPosition_LiesInsideItsWorldOnOrAboveTheGround(string id)
    {
        QuestEntry q = Record(id);
        WorldBounds b = Worlds[q.World].Bounds!;
        void Check(string what, Vector3 p)
        {
            Assert.True(p.Y >= 0f, $"{id} {what} at {p} is below the ground");
            Assert.True(b.Contains(p), $"{id} {what} at {p} is outside {q.World}'s bounds");
        }
        Check("start", q.Start);
        foreach (QuestProp p in q.Props)
        {
            Check(p.Kind + " " + p.Name, p.At);
            if (p.Path != null) foreach (Vector3 point in p.Path) Check("path of " + p.Name, point);
        }
    }

    [Fact]
    public void EveryRecord_StartsWithTwoMetresClearAhead()
    {
        // W at the start must walk: no solid thing of the world (a bench, a wall, a rock) stands in or just in
        // front of the crocodile as it faces its heading.
        var blocked = new List<string>();
        var hits = new List<Platform.Physics.Collider>();
        foreach ((string name, WorldLayout layout) in Worlds)
        {
            // A fresh world for each layout, so that the colliders of one cannot block a start in
            // the other.
            using var t = new TestWorld();
            // Built as the game builds it: the planting keeps clear of every quest's positions.
            WorldGround ground = WorldBuilder.Build(t.World, layout with { ClearSpots = Vegetation.QuestSpots(Data, name) });
            t.Frame();
            var ids = Enumerable.Range(0, Data.Quests.Count).Select(i => "quest " + i).Concat(Enumerable.Range(0, Data.MissionRecords.Count).Select(i => "mission " + i));
            foreach (string id in ids)
            {
                QuestEntry q = Record(id);
                if (q.World != name) continue;
                // The heading is in degrees about the vertical axis, starting from +Z: 0 faces +Z
                // and 90 faces +X.
                Vector3 ahead = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, q.Heading * MathF.PI / 180f));
                Vector3 feet = ground.OnGround(q.Start);
                // Five spheres, at 0, 0.5, 1, 1.5 and 2 m. Their radius of 0.45 m leaves hardly a
                // gap between them, and with centres 0.7 m up they cover heights from 0.25 to 1.15
                // m above the start's ground, so anything lower is not seen.
                for (float d = 0f; d <= 2f; d += 0.5f)
                {
                    t.World.Physics.OverlapSphere(feet + ahead * d + new Vector3(0f, 0.7f, 0f), 0.45f, hits, triggers: Platform.Physics.TriggerQuery.Ignore);
                    // Terrain is let through, since rising ground may touch a sphere without being
                    // an obstacle.
                    foreach (Platform.Physics.Collider c in hits)
                        if (c is not Platform.Physics.TerrainCollider) blocked.Add($"{id} '{q.Name}': {c.GameObject.Transform.Path} {d} m ahead of the start");
                }
            }
        }
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Distinct()));
    }

    [Fact]
    public void EveryWorldObject_StandsInsideTheBoundsOnOrAboveTheGround()
    {
        foreach ((string name, WorldLayout w) in Worlds)
        {
            WorldGround ground = WorldGround.Of(w);
            foreach (Placement p in w.Objects)
            {
                if (p.Template == Placeables.Sun) continue;
                // The height is checked on the position as written in the layout, the bounds on
                // the same position set down on the ground.
                Assert.True(p.At.Y >= 0f, $"{name}: {p.Name} at {p.At} is below the ground");
                Assert.True(w.Bounds!.Contains(ground.OnGround(p.At)), $"{name}: {p.Name} at {p.At} is outside the bounds");
            }
            Assert.True(w.Bounds!.Contains(ground.OnGround(w.Start)));
            foreach (ZoneLayout z in w.Zones) Assert.True(w.Bounds.Contains(z.At), $"{name}: zone {z.Name}");
        }
    }

    [Fact]
    public void EveryTextTerm_ExistsInEnglishAndFrench()
    {
        using var t = new TestWorld();
        Croc.Platform.UI.Localization texts = t.World.Localization;
        texts.LoadFile(Path.Combine(AppContext.BaseDirectory, "Data", "texts.json"));
        var terms = new List<string>();
        // Two ways of counting meet here. With 22 quests the instructions run from "Level 0 Ins"
        // to "Level 21 Ins", while NameTerm is given 1 to 22.
        for (int i = 0; i < Data.Quests.Count; i++) terms.Add("Level " + i + " Ins");
        for (int i = 1; i <= Data.Quests.Count; i++) terms.Add(Croc.Game.Levels.NameTerm(i, stunt: false));
        for (int i = 1; i <= Data.Stunts.Count; i++) terms.Add(Croc.Game.Levels.NameTerm(i, stunt: true));
        for (int i = 0; i < Data.MissionRecords.Count; i++) terms.Add("DM" + i);
        for (int i = 0; i < Data.CutScenes.Count; i++) terms.Add("CS_Ins_" + i);
        terms.AddRange(new[] { "ui.levels.jungle", "ui.levels.city", "ui.levels.stunts" });
        // A Talk prop's Count is its number of lines: a count of 3 needs the terms ending in _0,
        // _1 and _2.
        foreach (QuestEntry q in Data.Quests.Concat(Data.MissionRecords))
            foreach (QuestProp p in q.Props)
                if (p.Kind == PropKind.Talk) for (int i = 0; i < p.Count; i++) terms.Add(p.Name + "_" + i);
        foreach (string language in new[] { "English", "French" })
        {
            texts.CurrentLanguage = language;
            // The fallback is set to the language under test, otherwise a term missing in French
            // could be answered from another language and go unnoticed.
            texts.FallbackLanguage = language;
            foreach (string term in terms)
                Assert.True(texts.TryGet(term, out string text) && text.Length > 0, $"'{term}' is missing in {language}");
        }
    }

    [Fact]
    public void TheCampaign_SpreadsOverBothWorlds_WithCutScenes_AndEveryWorldListsItsQuests()
    {
        Assert.True(Data.CutScenes.Count >= 5);
        Assert.True(Data.Quests.Count(q => q.World == "city") >= 5);
        Assert.True(Data.Quests.Count(q => q.World == "jungle") >= 5);
        // The race rival stands only in race records.
        foreach (QuestEntry q in Data.Quests.Concat(Data.MissionRecords))
            if (q.Props.Any(p => p.Kind == PropKind.Rival)) Assert.True(q.CheckPoints >= 1, $"the race '{q.Name}' has no finish");
        Assert.Null(Worlds["jungle"].Arena!.RivalCreature);
        using var t = new TestWorld();
        t.World.Settings.SetInt(Croc.Game.SettingsKeys.Tutorial, 1);
        GameContent.Register(t.World);
        foreach ((string scene, string world) in new[] { (Croc.Game.SceneNames.JungleLevelSelection, "jungle"), (Croc.Game.SceneNames.CityLevelSelection, "city") })
        {
            t.World.LoadScene(scene);
            t.Frame();
            // Buttons are named from 1, so quest 0 is looked up as "1". Comparing for equality
            // checks both ways: a quest of this world must have its button, and a quest of the
            // other world must not.
            for (int i = 0; i < Data.Quests.Count; i++)
                Assert.Equal(Data.Quests[i].World == world, t.World.Find(scene + "/Levels")!.Transform.FindDeep((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) != null);
        }
    }
}
