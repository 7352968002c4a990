namespace MutantSiege.Platform;

/// <summary>The player's ordered weapons, addressed by position from 0, and the switch between them.</summary>
public class PlayerWeaponSet : Component
{
    /// <summary>The weapon scene objects, in order; each carries a <see cref="Weapon"/>.</summary>
    public List<SceneObject> weapons = new();

    /// <summary>Position of the weapon in hand, or -1 before the first one is drawn.</summary>
    public int CurrentIndex { get; protected set; } = -1;

    public Weapon? WeaponAt(int position) =>
        position >= 0 && position < weapons.Count ? weapons[position].GetComponent<Weapon>() : null;

    /// <summary>Makes the weapon at <paramref name="position"/> the current one, with the controller's own switch.</summary>
    public virtual void SwitchToWeapon(int position)
    {
        if (WeaponAt(position) is { owned: true }) CurrentIndex = position;
    }
}
