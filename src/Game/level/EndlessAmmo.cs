using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// Keeps the reserve of a gun whose record has endless ammunition from running dry, so that the player always has
/// a gun that shoots (a new player owns the pistol alone). Such a record never reads its rounds back when saving.
/// </summary>
public class EndlessAmmo : Component
{
    private Weapon? weapon;
    private bool endless;

    /// <summary>True once started for a gun whose record has endless ammunition (the HUD shows its reserve as ∞).</summary>
    public bool IsEndless => endless;

    protected override void OnStart()
    {
        weapon = Owner.GetComponent<Weapon>();
        var set = Owner.Transform.Parent?.Owner.GetComponent<PlayerWeaponSet>();
        var records = set?.Owner.GetComponent<SelectinSave>();
        if (weapon == null || set == null || records == null) return;
        int position = set.weapons.IndexOf(Owner);
        var guns = records.gunsDefultCopy;
        for (int i = 0; i < guns.Count; i++)
            if (guns[i].indexInPlayerWeapon == position && guns[i].infiniteAmmo) endless = true;
    }

    protected override void OnUpdate()
    {
        if (!endless || weapon == null) return;
        if (weapon.reserveAmmo < weapon.clipCapacity) weapon.reserveAmmo = weapon.clipCapacity * 2;
    }
}
