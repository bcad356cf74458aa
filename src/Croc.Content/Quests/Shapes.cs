/*
 * Creates an object under an optional parent and gives it a renderer with the caller's mesh and
 * material; no collider is added.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;

namespace Croc.Content;

internal static class Shapes
{
    public static GameObject Solid(World w, string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        // Without a rotation the object stands unturned.
        GameObject g = w.Create(name, position, rotation ?? Quaternion.Identity, parent);
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return g;
    }
}
