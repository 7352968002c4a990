using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws a model template (an object tree with mesh renderers, active or not) into a square-ish picture, turned
    /// by <paramref name="yawDegrees"/> about the vertical axis and fitted to the picture, lit as in a studio, on a
    /// clear background. The picture comes out upright.
    /// </summary>
    internal void DrawModelPicture(SceneObject root, float yawDegrees, int width, int height)
    {
        BeginCollect();
        Matrix4x4 turn = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        CollectTree(root, Matrix4x4.Identity, turn, ref min, ref max, isRoot: true);
        if (_used.Count == 0) return;
        Vector3 centre = (min + max) * 0.5f;
        Vector3 extent = Vector3.Max(max - min, new Vector3(1e-3f));
        float aspect = (float)width / height;
        float halfH = MathF.Max(extent.Y * 0.5f, extent.X * 0.5f / aspect) * 1.12f;
        float halfW = halfH * aspect;
        float depth = extent.Z + 2f;
        // Seen from the front (looking along +Z), so a model turned 90 degrees shows its right side.
        Vector3 eye = centre - new Vector3(0, 0, depth);
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitY);
        // Render targets store rows bottom-up; flipping the projection makes the picture upright (and the winding turn).
        Matrix4x4 proj = Orthographic(halfW, halfH, 0.01f, depth * 2f) * Matrix4x4.CreateScale(1f, -1f, 1f);
        var studio = new SceneLighting
        {
            sunDirection = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.6f)),
            sunIntensity = 1.0f,
            skyAmbient = new Platform.Color(0.55f, 0.57f, 0.62f),
            groundAmbient = new Platform.Color(0.3f, 0.3f, 0.32f),
            fog = false,
        };
        Render(view * proj, eye, -Vector3.UnitX, Vector3.UnitY, studio, cullFront: true);
    }

    private void CollectTree(SceneObject obj, Matrix4x4 parent, Matrix4x4 turn, ref Vector3 min, ref Vector3 max, bool isRoot)
    {
        if (!isRoot && !obj.ActiveSelf) return;
        var t = obj.Transform;
        // The root's own placement is left out: the picture shows the model at the origin.
        Matrix4x4 local = isRoot ? Matrix4x4.CreateScale(t.LocalScale) : t.LocalMatrix;
        Matrix4x4 world = local * parent;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.Enabled) continue;
            Matrix4x4 placed = world * turn;
            AddRenderer(r, placed, cull: false);
            Grow(r, placed, ref min, ref max);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].Owner, world, turn, ref min, ref max, isRoot: false);
    }

    private static void Grow(MeshRenderer r, in Matrix4x4 world, ref Vector3 min, ref Vector3 max)
    {
        if (r.model != null)
        {
            var parts = r.model.Parts;
            var matrices = r.model.PartMatrices;
            for (int k = 0; k < parts.Length; k++) GrowBox(parts[k].Mesh.Data.Bounds(), matrices[k] * world, ref min, ref max);
        }
        else if (r.mesh != null)
        {
            GrowBox(r.mesh.Data.Bounds(), world, ref min, ref max);
        }
    }

    private static void GrowBox((Vector3 Min, Vector3 Max) box, in Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

}
