using MutantSiege.Platform;

/// <summary>A gun's sounds: its own report at every shot, the reload, and the dry click of an empty clip.</summary>
public class WeaponAudio : Component
{
    /// <summary>The gun's own report, from its row of the gun table.</summary>
    public SoundId report;

    private Weapon? weapon;
    private AudioSource? source;
    private Action<Weapon>? fired, reloading, empty;

    protected override void OnEnabled()
    {
        weapon ??= Owner.GetComponent<Weapon>();
        source ??= Owner.AddComponent<AudioSource>();
        if (weapon == null) return;
        fired ??= _ => source!.PlayOneShot(report, 0.8f);
        reloading ??= _ => source!.PlayOneShot(SoundId.Reload);
        empty ??= _ => source!.PlayOneShot(SoundId.EmptyClick);
        weapon.Fired += fired;
        weapon.ReloadStarted += reloading;
        weapon.EmptyClicked += empty;
    }

    protected override void OnDisabled()
    {
        if (weapon == null) return;
        weapon.Fired -= fired;
        weapon.ReloadStarted -= reloading;
        weapon.EmptyClicked -= empty;
    }
}
