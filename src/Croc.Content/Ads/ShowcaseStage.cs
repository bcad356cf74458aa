using System.Globalization;
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Content;

/// <summary>
/// The local ad networks' "video": a small set of the game's jungle, far from every level and on a layer of
/// its own, shot by its own camera over the whole screen while a video plays. Three shots: the crocodile
/// walking among the trees, swimming the river, and facing a lion and two hyenas. Built at the first video.
/// </summary>
public sealed class ShowcaseStage(GameObject owner) : IShowcaseStage
{
    /// <summary>Layer of the set; its camera draws nothing else.</summary>
    public const int Layer = 29;

    /// <summary>Where the set stands, far beyond every camera's far clip.</summary>
    public static readonly Vector3 Origin = new(6000f, 0f, 6000f);

    private static readonly Color Sky = new(0.55f, 0.74f, 0.9f);

    private GameObject? _root;
    private Transform? _croc, _camera, _lion, _hyena1, _hyena2;

    public void Show(bool on)
    {
        if (on) Build();
        if (_root != null && _root.ActiveSelf != on) _root.SetActive(on);
    }

    public void Pose(int scene, float t)
    {
        if (_root == null) return;
        Vector3 o = Origin;
        switch (scene)
        {
            case 0:
            {
                // Walking along the bank among the trees, the camera beside it.
                float x = -16f + t * 3f;
                _croc!.SetPositionAndRotation(o + new Vector3(x, 0f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
                _camera!.Position = o + new Vector3(x - 7f, 3.2f, -6f);
                _camera.LookAt(o + new Vector3(x + 1.5f, 0.8f, 4f));
                break;
            }
            case 1:
            {
                // Swimming down the river, low over the water, the far bank's trees behind.
                float x = -10f + t * 2.2f;
                float bob = MathF.Sin(t * 3f) * 0.06f;
                _croc!.SetPositionAndRotation(o + new Vector3(x, -0.3f + bob, 21f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
                _camera!.Position = o + new Vector3(x - 5.5f, 1.1f, 16f);
                _camera.LookAt(o + new Vector3(x + 1.5f, 0.1f, 21f));
                break;
            }
            default:
            {
                // Facing the pack: the camera turns round the crocodile as the hunters close in.
                _croc!.SetPositionAndRotation(o + new Vector3(0f, 0f, -10f), Quaternion.Identity);
                float close = Math.Max(4f, 11f - t * 1.5f);
                Place(_lion!, o + new Vector3(0f, 0.9f, -10f + close), o + new Vector3(0f, 0.9f, -10f));
                Place(_hyena1!, o + new Vector3(-close * 0.7f, 0.6f, -10f + close * 0.6f), o + new Vector3(0f, 0.6f, -10f));
                Place(_hyena2!, o + new Vector3(close * 0.7f, 0.6f, -10f + close * 0.6f), o + new Vector3(0f, 0.6f, -10f));
                float a = -0.6f + t * 0.18f;
                _camera!.Position = o + new Vector3(MathF.Sin(a) * 9f, 4f, -10f - MathF.Cos(a) * 9f);
                _camera.LookAt(o + new Vector3(0f, 0.6f, -7f));
                break;
            }
        }
        bool pack = scene == 2;
        SetShown(_lion!, pack);
        SetShown(_hyena1!, pack);
        SetShown(_hyena2!, pack);
    }

    private static void Place(Transform t, Vector3 at, Vector3 facing)
    {
        t.Position = at;
        t.LookAt(new Vector3(facing.X, at.Y, facing.Z));
    }

    private static void SetShown(Transform t, bool on)
    {
        if (t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
    }

    private void Build()
    {
        if (_root != null && !_root.IsDestroyed) return;
        World w = owner.World;
        _root = w.Create("ShowcaseStage", owner.Transform);
        Transform root = _root.Transform;
        root.Position = Origin;

        GameObject sun = w.Create("Sun", Origin, Quaternion.CreateFromYawPitchRoll(-0.5f, 0.9f, 0f), root);
        sun.AddComponent<DirectionalLight>();

        Mesh(w, "Ground", root, Vector3.Zero, Meshes.Plane(140f, 140f, 4, 4, "ShowcaseGround"), new Material("ShowcaseGrass", new Color(0.36f, 0.52f, 0.24f)));
        Mesh(w, "River", root, new Vector3(0f, 0.02f, 20f), Meshes.Box(new Vector3(140f, 0.02f, 14f), "ShowcaseRiver"), new Material("ShowcaseWater", new Color(0.2f, 0.45f, 0.62f)));
        Mesh(w, "RiverBed", root, new Vector3(0f, -1.2f, 20f), Meshes.Box(new Vector3(140f, 0.1f, 14f), "ShowcaseBed"), new Material("ShowcaseMud", new Color(0.28f, 0.24f, 0.15f)));

        var bark = new Material("ShowcaseBark", new Color(0.4f, 0.28f, 0.16f));
        var leaves = new Material("ShowcaseLeaves", new Color(0.17f, 0.42f, 0.16f));
        Mesh trunk = Meshes.Cylinder(0.3f, 3f, 8, "ShowcaseTrunk");
        Mesh crown = Meshes.Cone(1.8f, 4.2f, 10, "ShowcaseCrown");
        for (int i = 0; i < 26; i++)
        {
            // Two rows of trees behind the bank path and a few across the river, spaced irregularly.
            float x = -30f + i % 13 * 5f + (i * 37 % 7) * 0.4f;
            float z = i < 13 ? 10f + (i * 17 % 5) * 0.6f : -4f - (i * 11 % 9) * 1.5f;
            if (i % 5 == 0) z = 30f + i % 3;
            var at = new Vector3(x, 0f, z);
            string n = i.ToString(CultureInfo.InvariantCulture);
            Mesh(w, "Trunk" + n, root, at + new Vector3(0f, 1.5f, 0f), trunk, bark);
            Mesh(w, "Crown" + n, root, at + new Vector3(0f, 3f, 0f), crown, leaves);
        }

        GameObject croc = w.Create("Crocodile", root);
        CrocodileModel.Build(croc);
        _croc = croc.Transform;
        _lion = Creature(w, root, "Lion");
        _hyena1 = Creature(w, root, "Hyena");
        _hyena2 = Creature(w, root, "Hyena");

        GameObject cam = w.Create("ShowcaseCamera", root);
        Camera c = cam.AddComponent<Camera>();
        c.Depth = 50f;
        c.CullingMask = 1 << Layer;
        c.Clear = CameraClear.SolidColor;
        c.ClearColor = Sky;
        c.FieldOfView = 50f;
        c.FarClip = 200f;
        _camera = cam.Transform;

        OnLayer(_root.Transform);
        _root.SetActive(false);
    }

    private static Transform Creature(World w, Transform root, string name)
    {
        GameObject g = w.Create(name, root);
        if (CreatureContent.Roster.Contains(name)) CreatureModels.Build(g, CreatureContent.Roster[name]);
        g.SetActive(false);
        return g.Transform;
    }

    private static void Mesh(World w, string name, Transform parent, Vector3 local, Mesh mesh, Material material)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = local;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static void OnLayer(Transform t)
    {
        t.GameObject.Layer = Layer;
        for (int i = 0; i < t.ChildCount; i++) OnLayer(t.GetChild(i));
    }
}
