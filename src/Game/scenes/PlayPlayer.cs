using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// The player of the play scene: the first-person rig with its camera, the guns of the gun table with their models in
/// hand, the gun records on the weapon holder, and the blood splash that hits restart.
/// </summary>
public static class PlayPlayer
{
    public sealed class Built
    {
        public FirstPersonRig Rig = null!;
        public SelectinSave Records = null!;
        public SceneObject Blood = null!;
    }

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

        // Every gun of the table in hand; the carousel's tiles are pictures of the very models held, turned side-on.
        var weapons = GunCatalog.ArmPlayer(rig);
        foreach (var weapon in weapons)
        {
            weapon.hitMask = PlayLayers.ShotMask;
            weapon.Owner.AddComponent<EndlessAmmo>();
        }
        b.Records = GunCatalog.AddRecords(rig.WeaponHolder, isSelectionLevel: false, isHomeScreen: false,
            icon: key => GunModels.Icon(GunCatalog.Of(key), GunModels.IconTemplate(GunCatalog.Of(key))));

        b.Blood = BuildBlood();
        return b;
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
