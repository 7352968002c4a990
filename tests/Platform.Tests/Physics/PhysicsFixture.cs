using Xunit;
using System.Numerics;

namespace MutantSiege.Platform.Tests;

/// <summary>A fresh engine with a headless host and helpers that place colliders in its live scene.</summary>
public sealed class PhysicsFixture : IDisposable
{
    private readonly TestEngine _t = new(prefix: "ms-physics");

    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public PhysicsWorld World => PhysicsWorld.Of(Engine);

    public static SceneObject Object(string name, Vector3 position, int layer = 0, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.LocalPosition = position;
        return o;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool isStatic = true, int layer = 0)
    {
        var o = Object(name, position, layer);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.IsStatic = isStatic;
        box.UpdateShape();
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0, string tag = "Untagged")
    {
        var o = Object(name, position, layer, tag);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        s.UpdateShape();
        return s;
    }

    /// <summary>A level floor: a static box whose top face is at height 0.</summary>
    public static BoxCollider Floor(float size = 40f) => Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    public void Dispose() => _t.Dispose();
}

/// <summary>Writes every trigger report its object receives, as "enter other" or "exit other".</summary>
public sealed class TriggerProbe : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
