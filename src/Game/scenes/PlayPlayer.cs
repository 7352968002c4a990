using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// The player of the play scene: the first-person rig with its camera, the guns of the weapon set in the catalog's
/// order with their models in hand, the gun records on the weapon holder, and the blood splash that hits restart.
/// </summary>
public static class PlayPlayer
{
    public sealed class Built
    {
        public FirstPersonRig Rig = null!;
        public SelectinSave Records = null!;
        public SceneObject Blood = null!;
    }

    // How each gun of the weapon set handles; the records then set its damage, clip, fire rate, rounds and ownership.
    private readonly record struct Handling(GunKind Sound, GunShape Shape, bool Automatic, int Pellets, float Spread, float Range, float Reload, float Recoil, Color Finish);

    private static readonly Handling[] Guns =
    {
        new(GunKind.Pistol, GunShape.Pistol, false, 1, 0.8f, 60f, 1.1f, 1.4f, new Color(0.22f, 0.22f, 0.24f)),
        new(GunKind.Smg, GunShape.Smg, true, 1, 2.2f, 45f, 1.5f, 0.6f, new Color(0.18f, 0.2f, 0.18f)),
        new(GunKind.Shotgun, GunShape.Shotgun, false, 8, 5.5f, 25f, 2.1f, 3.2f, new Color(0.32f, 0.2f, 0.12f)),
        new(GunKind.Rifle, GunShape.Rifle, true, 1, 1.2f, 120f, 1.8f, 0.9f, new Color(0.25f, 0.24f, 0.18f)),
        new(GunKind.Sniper, GunShape.Sniper, false, 1, 0.1f, 250f, 2.4f, 4f, new Color(0.16f, 0.17f, 0.2f)),
        new(GunKind.HeavyMachineGun, GunShape.Rifle, true, 1, 2.8f, 90f, 3f, 0.8f, new Color(0.2f, 0.2f, 0.2f)),
        new(GunKind.Rifle, GunShape.Sniper, true, 1, 0.5f, 150f, 2f, 0.5f, new Color(0.2f, 0.35f, 0.5f)),
    };

    public static Built Build(Vector3 start, float yawDegrees)
    {
        var b = new Built();
        var rig = FirstPersonRig.Create("player", start, PlayLayers.Player);
        b.Rig = rig;
        rig.Root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        rig.Weapons.readSwitchInput = false; // the carousel owns Q, E and the wheel
        var camera = rig.Camera;
        camera.fieldOfView = rig.Look.fieldOfView;
        camera.farClip = 160f;
        camera.clearColor = new Color(0.46f, 0.33f, 0.31f);

        // The carousel's tiles are pictures of the very models in hand, turned side-on.
        var iconModels = new SceneObject[GunCatalog.WeaponSetOrder.Length];
        for (int i = 0; i < GunCatalog.WeaponSetOrder.Length; i++)
        {
            var h = i < Guns.Length ? Guns[i] : Guns[0];
            var shape = GunShapeModel(h, out float length);
            var model = GunModel(shape, length);
            iconModels[i] = SceneObject.CreateTemplate("icon model " + i);
            MeshRenderer.Add(iconModels[i], shape);
            var weapon = rig.AddWeapon(GunCatalog.WeaponSetOrder[i], owned: false, model, null);
            weapon.muzzle = model.Transform.Find("muzzle");
            weapon.automatic = h.Automatic;
            weapon.pelletsPerShot = h.Pellets;
            weapon.spreadDegrees = h.Spread;
            weapon.movingSpreadDegrees = h.Spread * 1.8f + 0.5f;
            weapon.range = h.Range;
            weapon.reloadTime = h.Reload;
            weapon.recoilDegrees = h.Recoil;
            weapon.hitMask = PlayLayers.ShotMask;
            weapon.Owner.AddComponent<WeaponAudio>().kind = h.Sound;
            weapon.Owner.AddComponent<EndlessAmmo>();
        }
        b.Records = GunCatalog.AddRecords(rig.WeaponHolder, isSelectionLevel: false, isHomeScreen: false,
            icon: key => GunCatalog.Icon(key, iconModels[GunCatalog.WeaponIndexOf(key)]));

        b.Blood = BuildBlood();
        return b;
    }

    // A gun in hand, built along +Z (the view's forward): receiver, barrel, grip, and a magazine and stock for the
    // long guns; one model, so the gun is one draw.
    private static Model GunShapeModel(Handling h, out float length)
    {
        var finish = new Material(h.Finish, SurfaceTexture.Metal, 1f) { shininess = 0.45f };
        length = h.Shape switch { GunShape.Pistol => 0.2f, GunShape.Smg => 0.32f, GunShape.Shotgun => 0.5f, GunShape.Sniper => 0.62f, _ => 0.46f };
        var build = Model.Build("gun " + h.Shape)
            .Part(Mesh.Box, finish, new Vector3(0f, 0f, 0f), new Vector3(0.038f, 0.06f, length * 0.55f))
            .Part(Mesh.Cylinder, Materials.Steel, new Vector3(0f, 0.012f, length * 0.42f), new Vector3(0.022f, length * 0.32f, 0.022f), new Vector3(90f, 0f, 0f))
            .Part(Mesh.Box, finish, new Vector3(0f, -0.065f, -length * 0.16f), new Vector3(0.032f, 0.085f, 0.04f), new Vector3(-15f, 0f, 0f));
        if (h.Shape != GunShape.Pistol)
        {
            build.Part(Mesh.Box, Materials.Steel, new Vector3(0f, -0.07f, length * 0.08f), new Vector3(0.028f, 0.09f, 0.045f));
            build.Part(Mesh.Box, finish, new Vector3(0f, -0.015f, -length * 0.4f), new Vector3(0.034f, 0.07f, length * 0.28f));
        }
        if (h.Shape == GunShape.Sniper)
            build.Part(Mesh.Cylinder, Materials.Steel, new Vector3(0f, 0.055f, 0.02f), new Vector3(0.028f, 0.12f, 0.028f), new Vector3(90f, 0f, 0f));
        if (h.Shape == GunShape.Shotgun)
            build.Part(Mesh.Cylinder, finish, new Vector3(0f, -0.025f, length * 0.3f), new Vector3(0.03f, length * 0.25f, 0.03f), new Vector3(90f, 0f, 0f));
        return build.Done();
    }

    private static SceneObject GunModel(Model shape, float length)
    {
        var gun = new SceneObject("gun model");
        MeshRenderer.Add(gun, shape).castShadows = false;
        var muzzle = new SceneObject("muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.012f, length * 0.6f);
        return gun;
    }

    // The splash every hit on a mutant moves and restarts: a spray of drops and a puff of mist.
    private static SceneObject BuildBlood()
    {
        var blood = new SceneObject("blood");
        blood.AddComponent<BloodReactivator>();
        var drops = new SceneObject("drops", blood.Transform).AddComponent<ParticleEmitter>();
        drops.burst = 18;
        drops.lifetime = 0.55f;
        drops.speed = 3.2f;
        drops.spread = 70f;
        drops.gravity = 1.4f;
        drops.startColor = new Color(0.55f, 0.02f, 0.02f, 0.95f);
        drops.endColor = new Color(0.3f, 0f, 0f, 0f);
        drops.startSize = 0.06f;
        drops.endSize = 0.03f;
        drops.stretch = 0.4f;
        var mist = new SceneObject("mist", blood.Transform).AddComponent<ParticleEmitter>();
        mist.burst = 6;
        mist.lifetime = 0.4f;
        mist.speed = 0.8f;
        mist.spread = 180f;
        mist.gravity = 0.1f;
        mist.startColor = new Color(0.45f, 0.03f, 0.03f, 0.6f);
        mist.endColor = new Color(0.3f, 0.02f, 0.02f, 0f);
        mist.startSize = 0.18f;
        mist.endSize = 0.4f;
        blood.SetActive(false);
        return blood;
    }
}
