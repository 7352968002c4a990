using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Builds a complete first-person player: the root with its capsule motor (tagged "Player"), hit points, movement and
/// look; the camera pivot at eye height (the scene puts the camera on it); and the weapon holder under the pivot with
/// the weapon set. Weapons are added with <see cref="AddWeapon"/>.
/// </summary>
public sealed class FirstPersonRig
{
    public SceneObject Root { get; }
    public CharacterMotor Motor { get; }
    public FpsPlayer Player { get; }
    public FirstPersonMovement Movement { get; }
    public FirstPersonLook Look { get; }

    /// <summary>The camera's object: a child of the root at eye height.</summary>
    public SceneObject CameraPivot { get; }

    /// <summary>The weapon holder: a child of the camera pivot carrying the weapon set.</summary>
    public SceneObject WeaponHolder { get; }

    public PlayerWeaponSet Weapons { get; }

    /// <summary>The camera on the pivot, which the look keeps at its field of view.</summary>
    public Camera Camera { get; }

    /// <summary>The player's voice and footsteps (not spatial: the listener is the player).</summary>
    public AudioSource Voice { get; }

    private FirstPersonRig(string name, Vector3 position, int layer)
    {
        Root = new SceneObject(name) { Tag = "Player", Layer = layer };
        Root.Transform.LocalPosition = position;
        Motor = Root.AddComponent<CharacterMotor>();
        Player = Root.AddComponent<FpsPlayer>();
        CameraPivot = new SceneObject("CameraPivot", Root.Transform) { Layer = layer };
        Look = Root.AddComponent<FirstPersonLook>();
        Look.cameraPivot = CameraPivot.Transform;
        Movement = Root.AddComponent<FirstPersonMovement>();
        Movement.cameraPivot = CameraPivot.Transform;
        CameraPivot.Transform.LocalPosition = new Vector3(0f, Movement.eyeHeight, 0f);
        Camera = CameraPivot.AddComponent<Camera>();
        Camera.fieldOfView = Look.fieldOfView;
        Camera.nearClip = 0.03f;
        Voice = Root.AddComponent<AudioSource>();
        WeaponHolder = new SceneObject("WeaponHolder", CameraPivot.Transform) { Layer = layer };
        Weapons = WeaponHolder.AddComponent<PlayerWeaponSet>();
        Weapons.aim = CameraPivot.Transform;
        Player.weaponSet = Weapons;
    }

    /// <summary>A player standing at <paramref name="position"/> (the feet), in the scene being built or the active one.</summary>
    /// <param name="layer">The player's layer; its colliders and rays use it (8 by default, away from the character layer 13).</param>
    public static FirstPersonRig Create(string name, Vector3 position, int layer = 8) => new(name, position, layer);

    /// <summary>Adds a weapon object as the last of the set, with its gun model (if any) held at the lower right of the view.</summary>
    public Weapon AddWeapon(string name, bool owned, SceneObject? viewModel = null, Vector3? modelPosition = null, Quaternion? modelRotation = null)
    {
        var obj = new SceneObject(name, WeaponHolder.Transform) { Layer = WeaponHolder.Layer };
        var w = obj.AddComponent<Weapon>();
        w.owned = owned;
        w.displayName = name;
        // The player's own layer is never struck by its own shots.
        w.hitMask &= ~(1 << WeaponHolder.Layer);
        Weapons.weapons.Add(obj);
        if (viewModel != null)
            Weapons.AttachViewModel(Weapons.weapons.Count - 1, viewModel, modelPosition ?? DefaultModelPosition, modelRotation ?? DefaultModelRotation);
        return w;
    }

    /// <summary>Turned a few degrees in towards the centre of the view, so the gun shows its side and points at the crosshair.</summary>
    public static readonly Quaternion DefaultModelRotation = Quaternion.CreateFromYawPitchRoll(5f * MathF.PI / 180f, 0f, 0f);

    /// <summary>Lower right of the view, a little ahead of the eye (the view's right is local -X).</summary>
    public static readonly Vector3 DefaultModelPosition = new(-0.22f, -0.2f, 0.42f);
}
