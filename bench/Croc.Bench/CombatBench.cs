/*
 * Stages a fight that can be repeated for thousands of frames without running down. Setup builds
 * the creatures, the player with a health bar, one bite and a separate dummy, then runs Step until
 * pop-ups have accumulated. Run times that same Step for whole frames, then times damage calls on
 * the dummy with no frame around them. The position in the herd carries over from one call to the
 * next, so the rounds continue the same fight.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Bench;

/// <summary>
/// Combat in a busy fight: 200 hostile creatures, a penetrating bite landing 5 hits a frame with damage
/// pop-ups (about 300 alive at once), and the player's health bar gliding; plus the bare damage formula.
/// </summary>
public sealed class CombatBench : IBenchmark
{
    private const int Frames = 600;
    private const int Creatures = 200;
    private const int HitsPerFrame = 5;
    private World _world = null!;
    private readonly List<GameObject> _herd = new();
    private BulletStatusC _bite = null!;
    private StatusC _player = null!;
    private StatusC _dummy = null!;
    /// <summary>
    /// Index in the herd of the next creature to bite; it stays within 0 to 199.
    /// </summary>
    private int _next;

    public string Name => "combat";

    public string Description => "200 creatures, 5 hits a frame with pop-ups, the player's health bar: time and bytes per frame; one physical hit: time";

    public void Setup()
    {
        _world = new World(1);
        World w = _world;
        var popup = new Template("DamagePopup", static root =>
        {
            root.AddComponent<WorldText>().Size = 30f;
            root.AddComponent<DamagePopup>();
        }) { Pooled = true };
        for (int i = 0; i < Creatures; i++)
        {
            // Lays the herd out in rows of 20, one unit apart: creature 45 stands at x = 5, z = 2.
            GameObject g = w.Create("Wolf" + i, new Vector3(i % 20, 0f, i / 20), Quaternion.Identity);
            g.Tag = Tags.Enemy;
            // The huge health keeps the herd alive. Setup's 120 frames and six runs of 600 make
            // 18,600 hits, or 93 for each creature.
            g.AddComponent(new StatusC { maxHealth = int.MaxValue, health = int.MaxValue, def = 3, elementEffective = elem.AllNormal() });
            _herd.Add(g);
        }

        GameObject croc = w.Create("Croc");
        croc.Tag = Tags.Player;
        _player = croc.AddComponent(new StatusC { maxHealth = 500, health = 500, elementEffective = elem.AllNormal() });
        GameObject canvas = w.Create("Hud");
        canvas.AddComponent<Canvas>();
        HealthBarCanvasC hud = croc.AddComponent<HealthBarCanvasC>();
        hud.hpBar = w.Create("Hp", canvas.Transform).AddComponent<Image>();
        hud.mpBar = w.Create("Mp", canvas.Transform).AddComponent<Image>();
        hud.hpText = w.Create("HpText", canvas.Transform).AddComponent<Label>();
        hud.mpText = w.Create("MpText", canvas.Transform).AddComponent<Label>();

        GameObject bite = w.Create("Bite");
        _bite = bite.AddComponent(new BulletStatusC { Popup = popup, penetrate = true, drainHp = 10 });
        _bite.Setting(30, 0, "Player", croc);

        // Takes 100,000 hits a round. Even at the full 40 points each, six runs would remove 24
        // million, far below the 2,147,483,647 it starts with.
        _dummy = w.Create("Dummy").AddComponent(new StatusC { maxHealth = int.MaxValue, health = int.MaxValue, def = 5, elementEffective = elem.AllNormal() });
        // Two seconds of fighting bring the pop-ups to a steady number before measuring. The check
        // after it stops the benchmark if they are missing, since the frame figures would then
        // describe a lighter load.
        for (int i = 0; i < 120; i++) Step();
        if (_world.Rendering.Texts.Count < 100) throw new InvalidOperationException($"only {_world.Rendering.Texts.Count} pop-ups alive");
    }

    private void Step()
    {
        for (int i = 0; i < HitsPerFrame; i++)
        {
            _bite.Hit(_herd[_next]);
            // Wraps at the end of the herd: at 5 hits a frame a full pass takes 40 frames, so the
            // same creature is not hit twice in one frame.
            _next = (_next + 1) % _herd.Count;
        }
        // The crocodile takes a scratch now and then and heals: the bar keeps gliding.
        if (_world.Clock.FrameCount % 30 == 0) _player.health = _player.health > 250 ? 200 : 480;
        _world.Step(1f / 60f);
    }

    public void Run(Figures figures)
    {
        (double us, double bytes) = Measure.Block(Frames, Step);
        figures.Add("combat_frame_time", us, "us");
        figures.Add("combat_frame_alloc", bytes, "B");
        (double hitUs, double hitBytes) = Measure.Block(100_000, () => _dummy.OnDamage(40, 0));
        // Block returns microseconds per call, so 0.25 us is reported as 250 ns.
        figures.Add("combat_hit_time", hitUs * 1000.0, "ns");
        figures.Add("combat_hit_alloc", hitBytes, "B");
    }
}
