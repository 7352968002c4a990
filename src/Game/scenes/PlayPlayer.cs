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
        PlayParticles.BloodDrops.ApplyTo(new SceneObject("drops", blood.Transform).AddComponent<ParticleEmitter>());
        PlayParticles.BloodMist.ApplyTo(new SceneObject("mist", blood.Transform).AddComponent<ParticleEmitter>());
        blood.SetActive(false);
        return blood;
    }
}
