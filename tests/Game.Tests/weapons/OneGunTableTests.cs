/*
 * Runs the play scene and then the store scene from the same saved upgrades, and compares what
 * each makes of a gun. The play run is disposed before the store starts and leaves its figures in
 * a dictionary keyed by record name. The store run then browses with the Right key and checks each
 * gun it shows against that entry. Saved damage is one step above the table, so a scene that used
 * the table's default would fail. A second test covers the icon drawn when a gun has no model.
 */
using MutantSiege.Game.Tests.Level;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>
/// Each gun is one row of the gun table: the store rates and shows the very gun the player holds, and the carousel
/// pictures it, all from one record. A saved upgrade of every gun shows that the record, not a copy, reaches each.
/// </summary>
public sealed class OneGunTableTests
{
    // Every gun owned, each with one damage upgrade bought: figures no table default holds.
    private static void SaveEveryGunUpgraded(string dataDir) =>
        ShotSoundTests.SaveEveryGunOwned(dataDir, g => g with { damage = g.damage + g.damageIntercal });

    /// <summary>
    /// A null at any step gives null, so a missing icon or renderer does not throw here. The
    /// NotNull check in the store loop keeps two nulls from passing as the same model.
    /// </summary>
    private static Model? ModelOf(SceneObject? obj) => obj?.GetComponent<MeshRenderer>()?.model;

    [Fact]
    public void The_store_figures_the_weapon_in_hand_and_the_carousel_icon_of_each_gun_come_from_its_one_record()
    {
        // What play holds and pictures.
        var held = new Dictionary<string, (int Damage, float Range, Model? Model, Model? Icon, string IconName)>();
        using (var play = new PlaySceneRun(SaveEveryGunUpgraded, "--scene", "3", "--level", "0"))
        {
            play.Host.RunFrames(3);
            var set = play.Manager.FpsWeapon!.GetComponent<PlayerWeaponSet>()!;
            var tiles = play.Engine.FindFirst<SelectWeapon>()!.WeaponParent!.Transform;
            foreach (var row in GunCatalog.All)
            {
                var weapon = set.WeaponAt(row.Record.indexInPlayerWeapon)!;
                // Tiles are named after the weapon's position. The icon stays null when no tile
                // matches, as it must for a gun that is announced but not offered.
                Sprite? icon = null;
                for (int t = 0; t < tiles.ChildCount; t++)
                    if (tiles.GetChild(t).Owner.Name == row.Record.indexInPlayerWeapon.ToString())
                        icon = tiles.GetChild(t).Owner.GetComponent<Image>()!.Sprite;
                if (!row.Record.avaialbal) Assert.Null(icon);
                // The model references outlive the play run; the Same checks later need the store
                // to use the very same Model objects.
                held[row.Record.name] = (weapon.damagePerShot, weapon.range, ModelOf(weapon.viewModel), ModelOf(icon?.Model), icon?.Name ?? "");
            }
        }

        // What the store rates and shows, browsing every offered gun.
        using var shop = new PlaySceneRun(SaveEveryGunUpgraded, "--scene", "2");
        shop.Host.RunFrames(60);
        var store = shop.Engine.FindFirst<WeaponBaughtedSystem>()!;
        var seen = new HashSet<string>();
        // Add returns false for a name already seen, so the loop ends once browsing comes round
        // again. It would also end if the key did nothing, which the count after the loop catches.
        while (seen.Add(store.gunName!.Text))
        {
            var row = GunCatalog.All.Single(g => g.Record.name == store.gunName.Text);
            // Using the weapon position as an index here relies on the store's list being in
            // weapon order.
            var gun = store.guns[row.Record.indexInPlayerWeapon];
            var (damage, range, model, iconModel, iconName) = held[row.Record.name];

            Assert.Equal(row.Record.damage + row.Record.damageIntercal, damage);
            Assert.Equal(row.Handling.Range, range);
            // The range is cut to a whole number before the multiplication: 12.5 with 20 damage
            // shows 240, not 250.
            Assert.Equal(((int)range * damage).ToString(), store.firePower!.Text);
            Assert.Equal(damage + "/" + gun.maxDamage, store.info!.Transform.GetChild(0).GetChild(3).Owner.GetComponent<UiText>()!.Text);
            Assert.NotNull(model);
            Assert.Same(model, iconModel);
            Assert.Same(model, gun.gunPrefab!.Transform.GetChild(0).Owner.GetComponent<MeshRenderer>()!.model);
            Assert.Equal("icon " + row.Record.name, iconName);

            // Press and release take separate frames, so each pass makes a new key press. The 40
            // frames after them let the store change guns before the name is read again.
            shop.Host.Frame(input => input.SetKey(Key.Right, true));
            shop.Host.Frame(input => input.SetKey(Key.Right, false));
            shop.Host.RunFrames(40);
        }
        Assert.Equal(GunCatalog.All.Count(g => g.Record.avaialbal), seen.Count);
    }

    [Fact]
    public void A_gun_icon_without_a_renderer_shows_its_guns_silhouette()
    {
        foreach (var row in GunCatalog.All)
        {
            var icon = GunModels.Icon(row, model: null);

            // Same, not Equal: both calls must hand out one pixel array, not two drawn alike.
            Assert.Same(GunModels.Silhouette(row.Shape).Pixels, icon.Pixels);
            Assert.Equal(new System.Numerics.Vector2(128f, 48f), icon.NativeSize);
            int opaque = 0;
            for (int y = 0; y < icon.Height; y++)
                for (int x = 0; x < icon.Width; x++)
                    if (icon.GetPixel(x, y).A > 0.9f) opaque++;
            // Rules out a blank image and a filled block. At 128 by 48 pixels the solid part would
            // have to be between 614 and 3072 pixels.
            Assert.InRange(opaque, icon.Width * icon.Height / 10, icon.Width * icon.Height / 2);
            // A clear corner shows that the background is left transparent.
            Assert.Equal(0f, icon.GetPixel(0, 0).A);
        }
    }
}
