using System.Globalization;
using MutantSiege.Platform;

/// <summary>The HUD's counters: rounds in the clip and in reserve, and the kills against the level's target.</summary>
public class HudReadouts : Component
{
    public TextGraphic? clipTxt;
    public TextGraphic? reserveTxt;
    public TextGraphic? weaponNameTxt;
    public TextGraphic? killsTxt;

    /// <summary>"R: reload", shown while the clip is empty and the reserve is not; the key follows the binding.</summary>
    public TextGraphic? reloadPrompt;

    /// <summary>The game-over panel's line: how many the player took down.</summary>
    public TextGraphic? summaryTxt;
    public PlayerWeaponSet? weapons;

    private int shownClip = -1;
    private int shownReserve = -1;
    private int shownKills = -1;
    private Weapon? shownWeapon;
    private bool shownEndless;
    private EndlessAmmo? shownEndlessAmmo;
    private int shownBindings = -1;

    /// <summary>What the reserve of a gun with endless ammunition shows.</summary>
    public const string Endless = "\u221E";

    // Counters change with every shot: their texts come from a table made once, so no shot makes a string.
    private static readonly string[] Numbers = MakeNumbers(1000);

    private static string[] MakeNumbers(int count)
    {
        var table = new string[count];
        for (int i = 0; i < count; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    public static string NumberText(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    protected override void OnLateUpdate()
    {
        var weapon = weapons?.CurrentWeapon;
        if (weapon != shownWeapon)
        {
            shownWeapon = weapon;
            shownClip = shownReserve = -1;
            if (weaponNameTxt != null) weaponNameTxt.Text = weapon?.displayName ?? "";
            shownEndlessAmmo = weapon?.Owner.GetComponent<EndlessAmmo>();
        }
        if (weapon != null)
        {
            if (weapon.clipRounds != shownClip && clipTxt != null)
            {
                shownClip = weapon.clipRounds;
                clipTxt.Text = NumberText(shownClip);
            }
            bool endless = shownEndlessAmmo is { IsEndless: true };
            if ((weapon.reserveAmmo != shownReserve || endless != shownEndless) && reserveTxt != null)
            {
                shownReserve = weapon.reserveAmmo;
                shownEndless = endless;
                reserveTxt.Text = endless ? Endless : NumberText(shownReserve);
            }
        }
        if (reloadPrompt != null)
        {
            bool show = weapon != null && !weapon.isMelee && weapon.clipRounds == 0 && weapon.reserveAmmo > 0 && !weapon.IsReloading;
            if (reloadPrompt.Owner.ActiveSelf != show) reloadPrompt.Owner.SetActive(show);
            var bindings = InputBindings.Of(Engine);
            if (show && bindings.Version != shownBindings)
            {
                shownBindings = bindings.Version;
                reloadPrompt.Text = BoundText.KeyName(bindings, PlayAction.Reload) + ": reload";
            }
        }

        var manager = LevelManager.Instance;
        if (manager != null && killsTxt != null && manager.KillCount != shownKills)
        {
            shownKills = manager.KillCount;
            // The win is checked at a kill, so even a target of 0 (the first level) takes one.
            killsTxt.Text = manager.IsLevelMode
                ? NumberText(shownKills) + " / " + NumberText(Math.Max(1, manager.KillTarget))
                : NumberText(shownKills);
            if (summaryTxt != null)
                summaryTxt.Text = shownKills == 0 ? "The horde got you." : shownKills == 1 ? "You took one of them with you." : "You took " + NumberText(shownKills) + " of them with you.";
        }
    }
}
