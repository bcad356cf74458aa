/*
 * Builds a world of animated joint chains and a clickable canvas, then times whole frames of it.
 * Setup creates the models, the widgets and 120 warm-up frames, and throws if the models, the draw
 * commands or the clicks are missing. Step is the unit of work for both warm-up and measuring: it
 * sends one tap to the interface, then steps the world, which runs each Driver to switch its
 * model's clips. Run needs Setup first and carries on from the state the previous frames left.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;

namespace Croc.Bench;

/// <summary>
/// Animation and user interface together: 100 models of 12 joints playing two layers with cross-fades, and a
/// canvas of 200 widgets (100 buttons with images, 100 labels) in 10 panels, tapped every frame.
/// </summary>
public sealed class PresentationBench : IBenchmark
{
    private const int Frames = 600;
    private const int Models = 100;
    private World _world = null!;
    private int _frame;
    private int _clicks;

    public string Name => "presentation";

    public string Description => "100 models x 12 joints, two layers and cross-fades; a canvas of 200 widgets with pointer routing: time and bytes per frame";

    /// <summary>
    /// Order matters: Setup wires the hierarchy by index, with 8 to 11 as the legs, and Clip picks
    /// each joint's swing axis by index.
    /// </summary>
    private static readonly string[] Joints = { "Hips", "Spine", "Chest", "Neck", "Head", "Jaw", "Tail1", "Tail2", "LegFL", "LegFR", "LegBL", "LegBR" };

    private sealed class Driver : Component, IUpdate
    {
        public ClipAnimation Anim = null!;
        public int Phase;

        public void Update()
        {
            // Phase is the model's index, so the models switch clips on different frames. With
            // Phase 0, frame 40 fades to idle (40 / 40 is odd) and frame 80 to run; bite fades in
            // at 90 and stops at 135.
            int f = (int)(Clock.FrameCount + Phase);
            if (f % 40 == 0) Anim.CrossFade((f / 40) % 2 == 0 ? "run" : "idle");
            if (f % 90 == 0) Anim.CrossFade("bite", 0.1f);
            if (f % 90 == 45) Anim.Stop("bite");
        }
    }

    public void Setup()
    {
        _world = new World(1);
        World w = _world;
        AnimationClip idle = Clip("idle", 2f, 4f);
        AnimationClip run = Clip("run", 0.8f, 25f);
        AnimationClip bite = Clip("bite", 0.6f, 40f);
        for (int m = 0; m < Models; m++)
        {
            GameObject root = w.Create("Croc" + m, new Vector3(m, 0, 0), Quaternion.Identity);
            // A chain for the body and tail, four legs off the hips: 12 joints under the root.
            Transform hips = w.Create(Joints[0], root.Transform).Transform;
            Transform spine = w.Create(Joints[1], hips).Transform;
            Transform chest = w.Create(Joints[2], spine).Transform;
            Transform neck = w.Create(Joints[3], chest).Transform;
            Transform head = w.Create(Joints[4], neck).Transform;
            w.Create(Joints[5], head);
            Transform tail = w.Create(Joints[6], hips).Transform;
            w.Create(Joints[7], tail);
            for (int l = 8; l < 12; l++) w.Create(Joints[l], hips);
            ClipAnimation anim = root.AddComponent<ClipAnimation>();
            anim.AddClip(idle);
            anim.AddClip(run);
            AnimationState b = anim.AddClip(bite);
            // Bite gets its own layer and takes the spine as mixing transform, so it plays beside
            // idle or run instead of replacing them.
            b.Layer = 15;
            b.AddMixingTransform(spine);
            anim.Play("idle");
            Driver d = root.AddComponent<Driver>();
            d.Anim = anim;
            d.Phase = m;
        }

        GameObject canvasGo = w.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        Action onClick = () => _clicks++;
        for (int p = 0; p < 10; p++)
        {
            GameObject panel = w.Create("Panel" + p, canvasGo.Transform);
            panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(p * 120f, 40f), new Vector2(110f, 640f));
            for (int i = 0; i < 10; i++)
            {
                GameObject btn = w.Create("Button" + i, panel.Transform);
                btn.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(5f, i * 62f), new Vector2(100f, 58f));
                Image img = btn.AddComponent<Image>();
                img.FillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
                img.FillAmount = 0.6f;
                btn.AddComponent<Button>().AddClickHandler(onClick);
                GameObject text = w.Create("Text", btn.Transform);
                text.AddComponent<Label>().Text = "Button " + i;
            }
        }
        // These frames must come before the checks, since only Step produces clicks.
        for (int i = 0; i < 120; i++) Step();
        if (w.Animation.ClipAnimationCount != Models) throw new InvalidOperationException("models missing");
        // One command for each of the 100 images and 100 labels is the least expected.
        if (w.Ui.DrawList.Count < 200) throw new InvalidOperationException($"only {w.Ui.DrawList.Count} draw commands");
        if (_clicks == 0) throw new InvalidOperationException("taps reached no button");
    }

    private static AnimationClip Clip(string name, float length, float amplitude)
    {
        var ch = new JointChannel[Joints.Length];
        for (int i = 0; i < Joints.Length; i++)
            ch[i] = JointChannel.Swing(Joints[i], i % 2 == 0 ? Vector3.UnitX : Vector3.UnitY, amplitude, length, i * 0.1f);
        return new AnimationClip(name, length, WrapMode.Loop, ch);
    }

    private void Step()
    {
        _frame++;
        // A tap somewhere over the grid every frame: layout, hit test and routing to the top-most widget.
        var p = new Vector2(20f + (_frame * 37) % 1180, 50f + (_frame * 53) % 620);
        _world.Ui.PointerMove(p);
        _world.Ui.Tap(p);
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// The frame counter is not reset, so a later round continues the tap pattern and the fades.
    /// </summary>
    public void Run(Figures figures)
    {
        (double us, double bytes) = Measure.Block(Frames, Step);
        figures.Add("presentation_frame_time", us, "us");
        figures.Add("presentation_frame_alloc", bytes, "B");
    }
}
