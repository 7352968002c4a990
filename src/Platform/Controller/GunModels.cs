using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Composed first-person gun models of primitive parts, one per kind of gun, and the handling that goes with each
/// kind. A model's origin is its grip; its barrel points along +Z; its muzzle is a child named "Muzzle".
/// </summary>
public static class GunModels
{
    private static readonly Material Steel = new(new Color(0.2f, 0.21f, 0.23f), SurfaceTexture.Metal, 4f) { shininess = 0.6f };
    private static readonly Material DarkSteel = new(new Color(0.09f, 0.09f, 0.1f), SurfaceTexture.Metal, 4f) { shininess = 0.5f };
    private static readonly Material Polymer = new(new Color(0.13f, 0.13f, 0.12f)) { shininess = 0.1f };
    private static readonly Material Wood = new(new Color(0.42f, 0.26f, 0.14f), SurfaceTexture.Wood, 3f) { shininess = 0.2f };
    private static readonly Material Olive = new(new Color(0.27f, 0.3f, 0.19f)) { shininess = 0.15f };
    private static readonly Material Glass = new(new Color(0.25f, 0.55f, 0.7f)) { shininess = 0.9f, emissive = new Color(0.02f, 0.06f, 0.08f) };

    private static readonly Dictionary<GunKind, (Model Model, Vector3 Muzzle)> Cache = new();

    /// <summary>The shared model of a kind of gun, and where its muzzle is.</summary>
    public static (Model Model, Vector3 Muzzle) Of(GunKind kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var entry)) Cache[kind] = entry = Make(kind);
            return entry;
        }
    }

    /// <summary>A gun model object (not yet in anyone's hand) with its renderer and its "Muzzle" child.</summary>
    public static SceneObject Create(GunKind kind, string name, int layer = 0)
    {
        var (model, muzzle) = Of(kind);
        var obj = new SceneObject(name) { Layer = layer };
        var r = MeshRenderer.Add(obj, model);
        r.castShadows = false;
        var m = new SceneObject("Muzzle", obj.Transform) { Layer = layer };
        m.Transform.LocalPosition = muzzle;
        return obj;
    }

    /// <summary>
    /// Adds a gun of <paramref name="kind"/> to the player: a weapon with the kind's handling and gun model, held at
    /// the lower right of the view. The six stats keep the weapon's defaults; the scene or the game's records set them.
    /// </summary>
    public static Weapon AddTo(FirstPersonRig rig, GunKind kind, string name, bool owned)
    {
        var model = Create(kind, name + " model", rig.WeaponHolder.Layer);
        // Held this close, a gun at full size would fill the view.
        model.Transform.LocalScale = new Vector3(0.8f);
        var w = rig.AddWeapon(name, owned, model, ViewPosition(kind));
        ApplyHandling(w, kind);
        w.muzzle = model.Transform.Find("Muzzle");
        return w;
    }

    /// <summary>Where the model sits in view: lower right (the view's right is local -X), longer guns further back.</summary>
    public static Vector3 ViewPosition(GunKind kind) => kind switch
    {
        GunKind.Pistol => new Vector3(-0.2f, -0.21f, 0.46f),
        GunKind.Smg => new Vector3(-0.2f, -0.21f, 0.42f),
        GunKind.Shotgun => new Vector3(-0.2f, -0.22f, 0.38f),
        GunKind.Sniper => new Vector3(-0.19f, -0.21f, 0.32f),
        GunKind.HeavyMachineGun => new Vector3(-0.21f, -0.25f, 0.34f),
        _ => new Vector3(-0.2f, -0.22f, 0.36f),
    };

    /// <summary>The feel of a kind of gun: fire mode, pellets, spread, reach, reload, recoil, push and its sound.</summary>
    public static void ApplyHandling(Weapon w, GunKind kind)
    {
        w.fireSound = GunSounds.ShotOf(kind);
        switch (kind)
        {
            case GunKind.Pistol:
                w.automatic = false; w.pelletsPerShot = 1; w.spreadDegrees = 0.7f; w.movingSpreadDegrees = 1.6f;
                w.range = 80f; w.reloadTime = 1.1f; w.recoilDegrees = 1.4f; w.impactForce = 3f;
                break;
            case GunKind.Smg:
                w.automatic = true; w.pelletsPerShot = 1; w.spreadDegrees = 1.4f; w.movingSpreadDegrees = 2f;
                w.range = 90f; w.reloadTime = 1.4f; w.recoilDegrees = 0.7f; w.impactForce = 2.5f;
                break;
            case GunKind.Shotgun:
                w.automatic = false; w.pelletsPerShot = 8; w.spreadDegrees = 5.5f; w.movingSpreadDegrees = 1.5f;
                w.range = 45f; w.reloadTime = 1.9f; w.recoilDegrees = 4f; w.impactForce = 1.5f;
                break;
            case GunKind.Sniper:
                w.automatic = false; w.pelletsPerShot = 1; w.spreadDegrees = 0.05f; w.movingSpreadDegrees = 3.5f;
                w.range = 300f; w.reloadTime = 2.2f; w.recoilDegrees = 5f; w.impactForce = 9f;
                break;
            case GunKind.HeavyMachineGun:
                w.automatic = true; w.pelletsPerShot = 1; w.spreadDegrees = 1.8f; w.movingSpreadDegrees = 3f;
                w.range = 140f; w.reloadTime = 3f; w.recoilDegrees = 1.1f; w.impactForce = 5f;
                break;
            default:
                w.automatic = true; w.pelletsPerShot = 1; w.spreadDegrees = 0.6f; w.movingSpreadDegrees = 2.2f;
                w.range = 160f; w.reloadTime = 1.7f; w.recoilDegrees = 1.2f; w.impactForce = 4f;
                break;
        }
    }

    private static (Model, Vector3) Make(GunKind kind)
    {
        var b = Model.Build(kind.ToString());
        Vector3 muzzle;
        switch (kind)
        {
            case GunKind.Pistol:
                b.Box(new Vector3(0f, 0.045f, 0.06f), new Vector3(0.032f, 0.035f, 0.17f), Steel)   // slide
                 .Box(new Vector3(0f, 0.02f, 0.05f), new Vector3(0.03f, 0.02f, 0.14f), DarkSteel) // frame
                 .Box(new Vector3(0f, -0.03f, 0f), new Vector3(0.03f, 0.09f, 0.04f), Polymer, 12f) // grip
                 .Box(new Vector3(0f, 0.005f, 0.04f), new Vector3(0.006f, 0.02f, 0.03f), DarkSteel) // trigger guard
                 .Box(new Vector3(0f, 0.066f, 0.13f), new Vector3(0.006f, 0.008f, 0.006f), DarkSteel); // sight
                muzzle = new Vector3(0f, 0.045f, 0.15f);
                break;
            case GunKind.Smg:
                b.Box(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.045f, 0.06f, 0.24f), DarkSteel)
                 .Cylinder(new Vector3(0f, 0.035f, 0.22f), 0.022f, 0.1f, Steel, new Vector3(90f, 0f, 0f))
                 .Box(new Vector3(0f, -0.04f, 0.09f), new Vector3(0.028f, 0.12f, 0.035f), Polymer, 8f) // magazine
                 .Box(new Vector3(0f, -0.03f, -0.01f), new Vector3(0.03f, 0.08f, 0.035f), Polymer, 14f) // grip
                 .Box(new Vector3(0f, 0.035f, -0.1f), new Vector3(0.02f, 0.03f, 0.12f), Steel) // folding stock
                 .Box(new Vector3(0f, 0.068f, 0.03f), new Vector3(0.01f, 0.014f, 0.03f), DarkSteel);
                muzzle = new Vector3(0f, 0.035f, 0.27f);
                break;
            case GunKind.Shotgun:
                b.Cylinder(new Vector3(0f, 0.045f, 0.24f), 0.03f, 0.42f, Steel, new Vector3(90f, 0f, 0f)) // barrel
                 .Cylinder(new Vector3(0f, 0.018f, 0.2f), 0.026f, 0.3f, DarkSteel, new Vector3(90f, 0f, 0f)) // tube
                 .Box(new Vector3(0f, 0.02f, 0.17f), new Vector3(0.05f, 0.045f, 0.13f), Wood) // pump
                 .Box(new Vector3(0f, 0.035f, 0.01f), new Vector3(0.05f, 0.065f, 0.16f), DarkSteel) // receiver
                 .Box(new Vector3(0f, -0.005f, -0.16f), new Vector3(0.045f, 0.075f, 0.22f), Wood, -10f); // stock
                muzzle = new Vector3(0f, 0.045f, 0.45f);
                break;
            case GunKind.Sniper:
                b.Cylinder(new Vector3(0f, 0.04f, 0.3f), 0.02f, 0.5f, DarkSteel, new Vector3(90f, 0f, 0f))
                 .Box(new Vector3(0f, 0.035f, 0.02f), new Vector3(0.05f, 0.06f, 0.2f), Olive)
                 .Box(new Vector3(0f, 0.01f, -0.2f), new Vector3(0.045f, 0.08f, 0.24f), Olive, -6f)
                 .Box(new Vector3(0f, -0.035f, -0.02f), new Vector3(0.03f, 0.08f, 0.035f), Polymer, 14f)
                 .Cylinder(new Vector3(0f, 0.095f, 0.03f), 0.04f, 0.24f, DarkSteel, new Vector3(90f, 0f, 0f)) // scope
                 .Cylinder(new Vector3(0f, 0.095f, 0.152f), 0.036f, 0.005f, Glass, new Vector3(90f, 0f, 0f));
                muzzle = new Vector3(0f, 0.04f, 0.55f);
                break;
            case GunKind.HeavyMachineGun:
                b.Box(new Vector3(0f, 0.04f, 0.05f), new Vector3(0.08f, 0.09f, 0.3f), DarkSteel)
                 .Cylinder(new Vector3(0f, 0.045f, 0.33f), 0.05f, 0.3f, Steel, new Vector3(90f, 0f, 0f)) // shroud
                 .Cylinder(new Vector3(0f, 0.045f, 0.52f), 0.022f, 0.12f, DarkSteel, new Vector3(90f, 0f, 0f))
                 .Box(new Vector3(-0.055f, 0.0f, 0.07f), new Vector3(0.05f, 0.09f, 0.12f), Olive) // ammo box
                 .Box(new Vector3(0f, -0.04f, -0.02f), new Vector3(0.035f, 0.09f, 0.04f), Polymer, 14f)
                 .Box(new Vector3(0f, 0.1f, 0.1f), new Vector3(0.02f, 0.03f, 0.12f), Steel); // carry handle
                muzzle = new Vector3(0f, 0.045f, 0.59f);
                break;
            default:
                b.Box(new Vector3(0f, 0.035f, 0.05f), new Vector3(0.05f, 0.07f, 0.3f), DarkSteel) // receiver
                 .Cylinder(new Vector3(0f, 0.04f, 0.3f), 0.024f, 0.22f, Steel, new Vector3(90f, 0f, 0f)) // barrel
                 .Box(new Vector3(0f, 0.035f, 0.23f), new Vector3(0.048f, 0.05f, 0.14f), Polymer) // handguard
                 .Box(new Vector3(0f, -0.045f, 0.1f), new Vector3(0.03f, 0.12f, 0.05f), Polymer, 12f) // magazine
                 .Box(new Vector3(0f, -0.035f, -0.02f), new Vector3(0.03f, 0.08f, 0.035f), Polymer, 14f) // grip
                 .Box(new Vector3(0f, 0.02f, -0.19f), new Vector3(0.04f, 0.07f, 0.17f), Polymer) // stock
                 .Box(new Vector3(0f, 0.08f, 0.04f), new Vector3(0.012f, 0.02f, 0.08f), DarkSteel); // sight rail
                muzzle = new Vector3(0f, 0.04f, 0.41f);
                break;
        }
        return (b.Done(), muzzle);
    }

    private static ModelBuilder Box(this ModelBuilder b, Vector3 position, Vector3 size, Material m, float pitchDegrees) =>
        b.Part(Mesh.Box, m, position, size, new Vector3(pitchDegrees, 0f, 0f));
}
