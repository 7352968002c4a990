/*
 * Plays the weapon store headless and checks what the player sees, what is charged and what
 * reaches the save file. A test sets the fixture's Defaults and SceneMoney first, since the scene
 * copies them when it is built, then calls Start, which opens the store and lets its opening
 * switch finish. With the usual records that switch moves from gun 0, owned, to gun 1, not owned,
 * so the upgrade tests step back once and wait 40 frames. Assertions read the texts, bars and
 * buttons as well as the records, because the two must agree.
 */
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>The weapon store: browsing, purchase, upgrades within their caps, the video reward and leaving.</summary>
public sealed class WeaponBaughtedSystemTests : IDisposable
{
    private readonly StoreFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// One record per character, '1' for offered: "0101" makes four guns of which 1 and 3 can be
    /// browsed.
    /// </summary>
    private void Offer(string mask)
    {
        f.Defaults = SaveFixture.Guns(mask.Length);
        for (int i = 0; i < mask.Length; i++)
            SaveFixture.Edit(f.Defaults, i, g => g with { avaialbal = mask[i] == '1' });
    }

    private void Edit(int i, Func<Gun, Gun> change) => SaveFixture.Edit(f.Defaults, i, change);

    // ------------------------------------------------------------------ browsing

    /// <summary>mask: which records are offered; presses: N next, P previous; shown: the gun after start and after each press.</summary>
    [Theory]
    [InlineData("111", "", "1")]
    [InlineData("100", "NP", "000")]
    [InlineData("111", "NN", "120")]
    [InlineData("111", "PP", "102")]
    [InlineData("0101", "NNP", "1313")]
    [InlineData("1010", "PPN", "2020")]
    public void Browsing_skips_records_not_offered_and_wraps_both_ways(string mask, string presses, string shown)
    {
        Offer(mask);
        // Marks models that were active in some frame although not offered. Model 0 is left out
        // because the scene starts with it showing.
        var seen = new bool[mask.Length];
        var store = f.Start();
        // Names end in their index ("gun 1"), so the last character identifies the gun. With mask
        // 0101 the store opens on 1, next skips 2 to reach 3, next wraps past 0 to 1, and previous
        // goes back to 3: "1313".
        var names = new List<char> { f.Shown[^1] };
        foreach (char press in presses)
        {
            if (press == 'N') store.NextBtnClick();
            else store.PreviousBtnClick();
            // Forty frames leave room for the old model to shrink and the new one to grow, about
            // ten frames each, before the next press.
            for (int frame = 0; frame < 40; frame++)
            {
                f.Frames(1);
                for (int i = 0; i < mask.Length; i++) seen[i] |= f.Models[i].ActiveSelf && mask[i] == '0' && i != 0;
            }
            names.Add(f.Shown[^1]);
        }

        Assert.Equal(shown, new string(names.ToArray()));
        Assert.DoesNotContain(true, seen);
        int current = shown[^1] - '0';
        for (int i = 0; i < mask.Length; i++) Assert.Equal(i == current, f.Models[i].ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, StoreFixture.Scale(f.Models[current]));
    }

    /// <summary>A model never shown yet stands at full size at once, unless the scene hid it at size 0 to grow in.</summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0f, 9)] // ten steps up; the first comes in the frame that hides the old model
    public void The_opening_switch_shrinks_the_first_model_in_nine_frames_then_grows_the_selected_one(float waitingScale, int growFrames)
    {
        f.WaitingModelScale = waitingScale;
        // Loads the scene directly, since Start would run 40 frames and the animation would be
        // over before it could be measured.
        f.Engine.Scenes.LoadNow(SceneIndex.Store);
        var scales = new List<float>();
        // The limit of 30 ends the loop if the model is never hidden; the count check below then
        // fails instead of the test hanging.
        while (f.Models[0].ActiveSelf && scales.Count < 30)
        {
            f.Frames(1);
            scales.Add(StoreFixture.Scale(f.Models[0]).X);
        }
        Assert.Equal(10, scales.Count); // nine steps down to 0.1, then hidden at 0 in the frame after
        Assert.Equal(scales.OrderByDescending(x => x), scales);
        Assert.True(f.Models[1].ActiveSelf);

        int frames = 0;
        while (StoreFixture.Scale(f.Models[1]).X < 1f && frames < 30)
        {
            f.Frames(1);
            frames++;
        }
        Assert.Equal(growFrames, frames);
        f.Frames(1);
        Assert.Equal(System.Numerics.Vector3.One, StoreFixture.Scale(f.Models[1]));
        Assert.Equal("gun 1", f.Shown);
    }

    [Fact]
    public void The_store_works_on_the_records_components_own_list()
    {
        var store = f.Start();
        // Sharing one list means that a purchase or upgrade made by the store is in the next save
        // without being copied back.
        Assert.Same(f.Records.gunsDefultCopy, store.guns);
    }

    [Fact]
    public void The_shown_model_turns_about_its_own_up_axis()
    {
        f.Start();
        var before = f.Models[1].Transform.LocalRotation;
        f.Frames(60);
        // Below, the angle between two rotations is twice the arc cosine of their dot product. Its
        // absolute value is taken because q and -q are the same rotation, and the clamp keeps
        // rounding above 1 from giving NaN.
        var after = f.Models[1].Transform.LocalRotation;
        // 90 degrees a second for one second.
        float degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, after)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, 85f, 95f);
        // A turn about the model's own up axis leaves that axis where it was; any tilt would move
        // it.
        Assert.Equal(System.Numerics.Vector3.UnitY, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, after), new NearVector());
    }

    // ------------------------------------------------------------------ the details shown

    [Fact]
    public void A_gun_not_owned_shows_its_price_and_no_upgrades_an_owned_one_no_buy_panel()
    {
        var store = f.Start(); // on gun 1, not owned
        Assert.Equal("100", f.Store.gunPrice!.Text);
        Assert.True(f.BuyPanel.ActiveSelf);
        for (int r = 0; r < 4; r++) Assert.False(f.UpgradeLabel(r).ActiveSelf || f.UpgradeButton(r).ActiveSelf);
        // Gun 1 in the fixture has every base value raised by one step: 10 + 1, 20 + 1, 100 + 1
        // and 0.5 + 0.1, each shown against its cap.
        Assert.Equal(["11/100", "21/60", "101/500", "0.6/0.1"], Enumerable.Range(0, 4).Select(f.Value));
        Assert.Equal((11 * 11).ToString(), store.firePower!.Text);

        store.PreviousBtnClick(); // gun 0, owned
        f.Frames(40);
        Assert.False(f.BuyPanel.ActiveSelf);
        // A label is the signed step, a slash and the price. The fire rate has a minus because its
        // upgrades lower it; ClimbToCap relies on this form.
        Assert.Equal(["+5/50", "+2/40", "+10/30", "-0.05/99.9"],
            Enumerable.Range(0, 4).Select(r => f.UpgradeLabel(r).GetComponent<UiText>()!.Text));
        for (int r = 0; r < 4; r++) Assert.True(f.UpgradeButton(r).ActiveSelf);
    }

    [Fact]
    public void Bars_settle_on_their_fraction_and_an_empty_stat_keeps_a_sliver()
    {
        Edit(1, g => g with { damage = 0 });
        f.Start();
        // The first three bars show value over cap, with 0.05 as the floor for the emptied damage.
        // The rate bar is one minus the rate, as a lower rate is better. The comparison is exact,
        // so a bar must land on its target and not merely come near it.
        Assert.Equal([0.05f, 21f / 60f, 101f / 500f, 1f - 0.6f], Enumerable.Range(0, 4).Select(r => f.Bar(r).FillAmount));
    }

    // ------------------------------------------------------------------ purchase

    [Fact]
    public void Money_equal_to_the_price_buys_the_gun_marks_it_owned_and_saves()
    {
        // Exactly the price of gun 1, which guards the boundary: a test for more money than the
        // price would refuse this purchase.
        f.SceneMoney = 100;
        var store = f.Start();
        f.Click(store.buyGunBtn!);

        Assert.True(store.guns[1].isBaughted);
        Assert.Equal(0, f.Records.money);
        // Money is shown with at least two digits, so zero reads "00", and 7 reads "07" in the
        // video test.
        Assert.Equal("00", f.Money);
        Assert.False(f.BuyPanel.ActiveSelf);
        Assert.True(f.UpgradeButton(0).ActiveSelf);
        // No frame has run since the click, so the purchase must have written the file before the
        // click returned.
        var saved = f.Saved!.Value;
        Assert.Equal(0, saved.money);
        Assert.True(saved.guns![1].isBaughted);
    }

    [Fact]
    public void The_buy_button_buys_the_gun_selected_at_the_click()
    {
        // Enough for either gun, so buying the wrong one would succeed and be noticed: gun 1 costs
        // 100, gun 2 costs 200.
        f.SceneMoney = 10_000;
        var store = f.Start();
        store.NextBtnClick();
        f.Frames(40);
        f.Click(store.buyGunBtn!);
        Assert.Equal((false, true), (store.guns[1].isBaughted, store.guns[2].isBaughted));
        Assert.Equal(10_000 - 200, f.Records.money);
    }

    [Fact]
    public void Too_little_money_opens_the_dialog_hides_the_model_and_changes_nothing()
    {
        f.SceneMoney = 99;
        var store = f.Start();
        // Dimmed, but the click still reaches the store: that is what opens the dialog.
        Assert.True(store.buyGunBtn!.Interactable);
        Assert.NotEqual(Color.White, store.buyGunBtn.NormalColor);
        f.Click(store.buyGunBtn);

        Assert.True(f.DialogOpen);
        // Size zero takes the model out of view while the dialog is open; ShowGun below brings it
        // back to full size over the following frames.
        Assert.Equal(System.Numerics.Vector3.Zero, StoreFixture.Scale(f.Models[1]));
        Assert.False(store.guns[1].isBaughted);
        Assert.Equal(99, f.Records.money);
        Assert.Null(f.Saved);

        store.ShowGun();
        f.Frames(40);
        Assert.Equal(System.Numerics.Vector3.One, StoreFixture.Scale(f.Models[1]));
    }

    [Fact]
    public void A_price_that_is_not_a_number_buys_nothing_and_is_logged()
    {
        // A thousands separator is not accepted in a price. With 1000 coins a price read as 1500
        // would also buy nothing, so the logged error is what tells a refused text from too little
        // money.
        Edit(1, g => g with { gunPrice = "1,500" });
        var store = f.Start();
        store.BuyGun(1);
        Assert.False(store.guns[1].isBaughted);
        Assert.Equal(1000, f.Records.money);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("1,500"));
    }

    // ------------------------------------------------------------------ upgrades

    public static TheoryData<int, Func<Gun, Gun>, int, int, string, int, bool> Upgrades => new()
    {
        // row, record set-up, money, upgrades, value text after, money after, controls still shown
        { 0, g => g with { damage = 95, damageIntercal = 10, maxDamage = 100, damagePrice = 50 }, 50, 1, "100/100", 0, false },
        { 0, g => g with { damage = 10, damageIntercal = 5, damagePrice = 50 }, 120, 2, "20/100", 20, true },
        { 1, g => g with { clipCapecity = 57, clipInterval = 2, maxClipCapecity = 60 }, 100, 2, "60/60", 20, false },
        { 2, g => g with { ammo = 480, ammoInterval = 30, maxAmmo = 500 }, 30, 1, "500/500", 0, false },
        { 3, g => g with { fireRate = 0.5f, fireRateInterval = 0.1f, maxFireRate = 0.3f, fireRatePrice = 10f }, 25, 1, "0.4/0.3", 15, true },
        { 3, g => g with { fireRate = 0.5f, fireRateInterval = 0.1f, maxFireRate = 0.3f, fireRatePrice = 10f }, 25, 2, "0.3/0.3", 5, false },
        { 3, g => g with { fireRatePrice = 99.9f }, 100, 1, "0.45/0.1", 1, true },
    };

    /// <summary>
    /// Covers the cap and the charge together. Damage 95 with step 10 stops at 100 and still costs
    /// the full 50; a clip of 57 goes to 59, then 60, for 40 each, leaving 20 of 100 coins. A price
    /// of 99.9 takes 99 whole coins, which is why 1 is left of 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Each_upgrade_charges_its_price_stops_at_its_cap_and_saves(int row, Func<Gun, Gun> setUp, int money, int times, string value, int moneyAfter, bool stillShown)
    {
        // Gun 0 is the one the fixture marks as owned, and upgrades are offered for owned guns
        // alone.
        Edit(0, setUp);
        f.SceneMoney = money;
        var store = f.Start();
        store.PreviousBtnClick();
        f.Frames(40);
        // The clicks follow each other without a frame between them, so an upgrade may not depend
        // on the bar animation having ended.
        for (int i = 0; i < times; i++) f.ClickUpgrade(row);

        Assert.Equal(value, f.Value(row));
        Assert.Equal(moneyAfter, f.Records.money);
        Assert.Equal(stillShown, f.UpgradeButton(row).ActiveSelf && f.UpgradeLabel(row).ActiveSelf);
        var saved = f.Saved!.Value;
        Assert.Equal(moneyAfter, saved.money);
        var g = saved.guns![0];
        // The part before the slash must equal the saved number, which catches a text that was
        // rounded differently from the record.
        Assert.Equal(value[..value.IndexOf('/')], row switch
        {
            0 => g.damage.ToString(),
            1 => g.clipCapecity.ToString(),
            2 => g.ammo.ToString(),
            _ => g.fireRate.ToString("G7", System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// Every row of every gun the game ships, owned and upgraded from its defaults: it reaches its cap in the number
    /// of clicks its texts promise (the distance to the cap over the step, the last one cut short), and every paid
    /// click moves the value text, which always reads as the exact sum of whole steps.
    /// </summary>
    [Fact]
    public void Every_row_of_every_catalog_gun_reaches_its_cap_in_the_clicks_its_texts_promise()
    {
        f.Defaults = GunCatalog.Defaults();
        // Owned, and offered so the store can show it (the announced gun included).
        for (int i = 0; i < f.Defaults.Count; i++) Edit(i, g => g with { isBaughted = true, avaialbal = true });
        // Enough for all upgrades of all guns, so a click that fails here has not failed for lack
        // of money.
        f.SceneMoney = 10_000_000;
        var store = f.Start();
        var problems = new List<string>();
        // Each pass presses next first, so the walk begins one past the opening gun and wraps
        // round to end on it: as many presses as guns visit every gun once.
        for (int shown = 0; shown < f.Defaults.Count; shown++)
        {
            store.NextBtnClick();
            f.Frames(40);
            // Problems are collected, not asserted one by one, so a single run lists every faulty
            // row of the catalog.
            for (int r = 0; r < 4; r++) problems.AddRange(ClimbToCap(f.Shown, r));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The file keeps its form: the rates are plain numbers, each now exactly its gun's limit.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(f.FilePath));
        var guns = json.RootElement.GetProperty("guns");
        for (int i = 0; i < f.Defaults.Count; i++)
        {
            var rate = guns[i].GetProperty("fireRate");
            Assert.Equal(System.Text.Json.JsonValueKind.Number, rate.ValueKind);
            // Exact equality is meant: the last step must store the limit itself, not a float sum
            // that lies close to it.
            Assert.Equal(f.Defaults[i].maxFireRate, rate.GetSingle());
        }
    }

    // Rates that float sums left a hair off in a file saved before the steps were taken in decimal.
    [Theory]
    [InlineData(0.08000001f, 0.08f, 0.01f, 0, "0.08/0.08", false)] // at the limit: nothing more to sell
    [InlineData(0.2799999f, 0.2f, 0.02f, 0, "0.28/0.2", true)]
    [InlineData(0.2799999f, 0.2f, 0.02f, 4, "0.2/0.2", false)]     // four clicks, as 0.28 promises
    public void A_rate_stored_a_hair_off_shows_and_steps_as_the_value_it_names(
        float rate, float limit, float step, int clicks, string text, bool offered)
    {
        // 0.08000001 is above 0.08 as a float, so a plain comparison would sell one more step that
        // changes nothing visible. 0.2799999 must count as 0.28, from which steps of 0.02 reach
        // 0.2 in (0.28 - 0.2) / 0.02 = 4 clicks.
        Edit(0, g => g with { fireRate = rate, maxFireRate = limit, fireRateInterval = step, fireRatePrice = 10f });
        f.SceneMoney = 100;
        var store = f.Start();
        store.PreviousBtnClick();
        f.Frames(40);
        for (int i = 0; i < clicks; i++) f.ClickUpgrade(3);
        Assert.Equal(text, f.Value(3));
        Assert.Equal(offered, f.UpgradeButton(3).ActiveSelf);
        Assert.Equal(100 - 10 * clicks, f.Records.money);
    }

    /// <summary>
    /// Upgrades one row of the gun now showing until its cap and returns the first problem found,
    /// or an empty list. The gun must be shown and settled beforehand, and the clicks spend the
    /// records' real money.
    /// </summary>
    private IEnumerable<string> ClimbToCap(string gun, int r)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        (decimal value, decimal cap) Value()
        {
            string[] parts = f.Value(r).Split('/');
            return (decimal.Parse(parts[0], inv), decimal.Parse(parts[1], inv));
        }
        string where = $"{gun}, row {r}";
        // Endless rounds have no cap to climb to, and nothing to sell.
        if (r == 2 && f.Defaults.First(g => g.name == gun).infiniteAmmo)
            return f.UpgradeButton(r).ActiveSelf || f.UpgradeLabel(r).ActiveSelf ? [$"{where}: an upgrade offered for endless rounds"] : [];
        if (!f.UpgradeButton(r).ActiveSelf) return [$"{where}: no upgrade offered at {f.Value(r)}"];
        string label = f.UpgradeLabel(r).GetComponent<UiText>()!.Text;
        // The slice drops the sign and ends at the slash: "-0.05/99.9" gives step 0.05. It is
        // parsed as decimal, so that multiples of it stay exact.
        decimal step = decimal.Parse(label[1..label.IndexOf('/')], inv);
        // The cast drops the fraction, matching the charge in whole coins: 99.9 becomes 99.
        int price = (int)decimal.Parse(label[(label.IndexOf('/') + 1)..], inv);
        var (start, cap) = Value();
        bool down = r == 3; // the fire rate falls to its limit; the others climb to their caps
        // Rounding up counts the shortened last step: from 57 to 60 by 2 is 1.5 steps, so 2
        // clicks.
        int promised = (int)Math.Ceiling(Math.Abs(cap - start) / step);
        for (int k = 1; k <= promised; k++)
        {
            if (!f.UpgradeButton(r).ActiveSelf) return [$"{where}: the upgrade went after {k - 1} of {promised} clicks"];
            string before = f.Value(r);
            int money = f.Records.money;
            f.ClickUpgrade(r);
            // Computed from the start value at each click and not from the last text, so an error
            // that creeps in over several clicks is caught. Min and Max cut the last step off at
            // the cap.
            decimal expected = down ? Math.Max(start - k * step, cap) : Math.Min(start + k * step, cap);
            // Checked before the exact value, to report a click that took money and changed
            // nothing as its own kind of fault.
            if (f.Value(r) == before) return [$"{where}: click {k} charged {money - f.Records.money} and left {before}"];
            if (Value().value != expected) return [$"{where}: click {k} shows {f.Value(r)}, not {expected}"];
            if (money - f.Records.money != price) return [$"{where}: click {k} charged {money - f.Records.money}, not {price}"];
        }
        // At the cap both the label and the button must be gone, or the player could go on paying
        // for nothing.
        if (f.UpgradeButton(r).ActiveSelf || f.UpgradeLabel(r).ActiveSelf)
            return [$"{where}: still offered after {promised} clicks at {f.Value(r)}"];
        return [];
    }

    /// <summary>
    /// Each amount is just short of gun 0's price in that row: 50, 40, 30 and 99.9. The last row
    /// shows that the money is compared with the full price, although a paid upgrade then takes 99.
    /// </summary>
    [Theory]
    [InlineData(0, 49)]
    [InlineData(1, 39)]
    [InlineData(2, 29)]
    [InlineData(3, 99)] // 99 coins against a price of 99.9
    public void An_upgrade_the_money_cannot_pay_opens_the_dialog_and_changes_nothing(int row, int money)
    {
        f.SceneMoney = money;
        var store = f.Start();
        store.PreviousBtnClick();
        f.Frames(40);
        // Gun is a value type, so this is a snapshot that later changes to the list do not reach.
        var before = store.guns[0];
        // The button has to stay clickable without the money, because the click is what opens the
        // dialog.
        Assert.True(f.UpgradeButton(row).GetComponent<Button>()!.Interactable);

        f.ClickUpgrade(row);

        Assert.True(f.DialogOpen);
        Assert.Equal(before, store.guns[0]);
        Assert.Equal(money, f.Records.money);
        Assert.Null(f.Saved);
    }

    [Theory]
    [InlineData("switch")]
    [InlineData("purchase")]
    public void After_a_switch_or_a_purchase_every_bar_animates_from_empty(string change)
    {
        f.SceneMoney = 10_000;
        var store = f.Start();
        var final = new float[4];
        // Where gun 1's bars stand before the change; a purchase alters no stat, so they must come
        // back to these values.
        for (int r = 0; r < 4; r++) final[r] = f.Bar(r).FillAmount;
        if (change == "switch") store.NextBtnClick();
        else f.Click(store.buyGunBtn!);

        var lowest = new float[4];
        // Sampled before any frame runs, so a bar emptied by the click itself is counted at its
        // lowest.
        for (int r = 0; r < 4; r++) lowest[r] = f.Bar(r).FillAmount;
        for (int frame = 0; frame < 60; frame++)
        {
            f.Frames(1);
            for (int r = 0; r < 4; r++) lowest[r] = MathF.Min(lowest[r], f.Bar(r).FillAmount);
        }
        for (int r = 0; r < 4; r++)
        {
            // 0.05 is the sliver an empty bar keeps, so "from empty" means reaching that and not
            // zero.
            Assert.True(lowest[r] <= 0.05f + 1e-4f, $"row {r} never started from empty: lowest {lowest[r]}");
            if (change == "purchase") Assert.Equal(final[r], f.Bar(r).FillAmount, 4);
        }
    }

    [Fact]
    public void After_an_upgrade_only_the_bar_that_rose_animates_from_empty()
    {
        var store = f.Start();
        store.PreviousBtnClick();
        f.Frames(40);
        // The clip bar serves as the control: the damage upgrade must leave it exactly where it
        // stands.
        float clip = f.Bar(1).FillAmount;
        f.ClickUpgrade(0);
        Assert.Equal(0.05f, f.Bar(0).FillAmount, 4);
        Assert.Equal(clip, f.Bar(1).FillAmount);
        f.Frames(40);
        // Damage 10 plus its step of 5, over the cap of 100.
        Assert.Equal(15f / 100f, f.Bar(0).FillAmount);
    }

    // ------------------------------------------------------------------ reward and leaving

    [Fact]
    public void A_finished_video_pays_100_once_and_is_saved_only_by_the_next_save()
    {
        f.SceneMoney = 7;
        var store = f.Start();
        Assert.Equal("07", f.Money);
        // Setting the flag stands in for a watched video; the store picks it up in its next frame.
        f.Rewarded.canGiveFbReward = true;
        f.Frames(1);
        Assert.Equal((107, "107"), (f.Records.money, f.Money));
        // The store takes the flag back when it pays, which is why five more frames add nothing.
        Assert.False(f.Rewarded.canGiveFbReward);
        f.Frames(5);
        Assert.Equal(107, f.Records.money);
        Assert.Null(f.Saved);

        // The reward lives in memory until some save happens; leaving the store is one, and it
        // writes before the call returns.
        store.BackBtnClick();
        Assert.Equal(107, f.Saved!.Value.money);
    }

    [Fact]
    public void Leaving_saves_the_records_and_the_money_and_opens_the_home_screen()
    {
        f.SceneMoney = 1234;
        var store = f.Start();
        Assert.Equal("1,234", f.Money);
        store.BackBtnClick();
        // The home scene becomes active with the next frame, not inside the click.
        f.Frames(1);

        Assert.Equal(1234, f.Saved!.Value.money);
        Assert.Equal(3, f.Saved!.Value.guns!.Count);
        Assert.Equal(SceneIndex.Home, f.Engine.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// Lets Assert.Equal accept the rounding left by rotating a vector.
    /// </summary>
    private sealed class NearVector : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Two vectors that count as equal may differ in their bits, and equal items must share a
        /// hash, so a constant is used.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
