using System.Globalization;
using System.Numerics;
using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>
    /// The weapon store screen: one gun at a time on a turntable, its stats with upgrades, purchase, the money and
    /// a rewarded video worth 100 coins. The store scene's <see cref="SelectinSave"/> on the same object hands it
    /// the gun records before the screen starts; every purchase and upgrade changes those records themselves.
    /// </summary>
    public class WeaponBaughtedSystem : Component
    {
        /// <summary>Coins paid for one finished rewarded video.</summary>
        public const int VideoReward = 100;

        /// <summary>The records the store shows and changes; after the load this is the records component's own list.</summary>
        public List<Gun> guns = new();

        /// <summary>The buy button; its parent is the buy panel, which also holds the price text.</summary>
        public Button? buyGunBtn;

        /// <summary>The info panel: children 0 to 3 are the stat rows (bar, upgrade label, upgrade button, value text).</summary>
        public SceneObject? info;

        public UiText? gunName;
        public UiText? gunDiscription;
        public UiText? firePower;
        public UiText? gunPrice;
        public UiText? moneyTxt;

        /// <summary>The insufficient-money dialog, inactive until needed.</summary>
        public SceneObject? InsuffitientMoney;

        /// <summary>The watch-video button, active only while a rewarded video is ready.</summary>
        public SceneObject? videoBtn;

        /// <summary>Scale step per frame of the shrink-and-grow when the selection changes.</summary>
        public float speed = 0.1f;

        /// <summary>Turntable speed in degrees per second of game time.</summary>
        public float rotationSpeed = 0.1f;

        private int count;
        private int lastIndex;
        private SelectinSave? ss;

        // Made once, so that a refresh hands the buttons the same listeners instead of new closures.
        private Action? buyListener;
        private readonly Action?[] upgradeListeners = new Action?[StatRows];

        private const int StatRows = 4;
        private const int BarChild = 0;
        private const int LabelChild = 1;
        private const int ButtonChild = 2;
        private const int ValueChild = 3;

        // ------------------------------------------------------------------ lifecycle

        protected override void OnStart()
        {
            GameTime.TimeScale = 1f;
            ss = Owner.GetComponent<SelectinSave>();
            NextBtnClick();
            StartTask(Rotate());
            UpDate_UI(true);
            StartTask(CheckForVideoAd());
            UpdateMoney();
            var ads = AdManager.Instance;
            ads?.DestroyBanner();
            ads?.LoadAndShowBannerAdBotom();
        }

        /// <summary>A reward is polled after every update, so an adapter that raised its flag this frame is paid now.</summary>
        protected override void OnLateUpdate()
        {
            var ads = AdManager.Instance;
            if (ads == null || !ads.canGiveReward()) return;
            ads.ReportRewardIsGiven();
            GiveReward();
        }

        // ------------------------------------------------------------------ buttons

        public void NextBtnClick()
        {
            int n = guns.Count;
            if (!AnyAvailable()) return;
            do
            {
                count++;
                if (count >= n) count = 0;
            }
            while (!guns[count % n].avaialbal);
            StartTask(UpdateUI());
        }

        public void PreviousBtnClick()
        {
            int n = guns.Count;
            if (!AnyAvailable()) return;
            do
            {
                count--;
                if (count < 0) count = n - 1;
            }
            while (!guns[count % n].avaialbal);
            StartTask(UpdateUI());
        }

        /// <summary>Shows the selected gun again without changing the selection (after the insufficient-money dialog).</summary>
        public void ShowGun() => StartTask(UpdateUI());

        public void BuyGun(int num)
        {
            if (num < 0 || num >= guns.Count) return;
            var gun = guns[num];
            if (!int.TryParse(gun.gunPrice, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int price))
            {
                Log.Error($"gun record {num} ({gun.name}) has the price '{gun.gunPrice}', which is not a whole number: not bought");
                return;
            }
            if (Money < price)
            {
                showInsuffitientMoneyDialog(num);
                return;
            }
            DeductMoney(price);
            gun.isBaughted = true;
            guns[num] = gun;
            UpDate_UI(true);
            ss?.SaveGunsData(guns, true);
        }

        /// <summary>Upgrades the selected gun's stat: 0 damage, 1 clip capacity, 2 ammunition, 3 fire rate.</summary>
        public void UpGradeGun(int item)
        {
            if (guns.Count == 0) return;
            int selected = count % guns.Count;
            var g = guns[selected];
            int money = Money;
            switch (item)
            {
                case 0:
                    if (money < g.damagePrice) { showInsuffitientMoneyDialog(selected); return; }
                    g.damage = Math.Clamp(g.damage + g.damageIntercal, 0, Math.Max(0, g.maxDamage));
                    guns[selected] = g;
                    DeductMoney(g.damagePrice);
                    break;
                case 1:
                    if (money < g.clipPrice) { showInsuffitientMoneyDialog(selected); return; }
                    g.clipCapecity = Math.Clamp(g.clipCapecity + g.clipInterval, 0, Math.Max(0, g.maxClipCapecity));
                    guns[selected] = g;
                    DeductMoney(g.clipPrice);
                    break;
                case 2:
                    // Endless rounds cannot grow: no upgrade is offered, and none is charged for.
                    if (g.infiniteAmmo) return;
                    if (money < g.ammoPrice) { showInsuffitientMoneyDialog(selected); return; }
                    g.ammo = Math.Clamp(g.ammo + g.ammoInterval, 0, Math.Max(0, g.maxAmmo));
                    guns[selected] = g;
                    DeductMoney(g.ammoPrice);
                    break;
                case 3:
                    if (g.fireRatePrice > money) { showInsuffitientMoneyDialog(selected); return; }
                    g.fireRate = RateSteps.StepDown(g.fireRate, g.fireRateInterval, Math.Min(g.maxFireRate, 1f), 1f);
                    guns[selected] = g;
                    DeductMoney((int)g.fireRatePrice);
                    break;
            }
            ss?.SaveGunsData(guns, true);
            UpDate_UI(false);
        }

        public void DeductMoney(int money)
        {
            if (ss != null) ss.money = Coins.Add(ss.money, -money);
            UpdateMoney();
        }

        public void ViewVideoAdBtnClick() => AdManager.Instance?.ShowRewardedVideoAd();

        /// <summary>Pays one rewarded video. It lives in memory until the next purchase, upgrade or the back button saves.</summary>
        public void GiveReward()
        {
            if (ss != null) ss.money = Coins.Add(ss.money, VideoReward);
            UpdateMoney();
        }

        public void BackBtnClick()
        {
            try
            {
                ss?.SaveGunsData(null, false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Staying would trap the player in the store; the purchases were saved as they were made, so only
                // coins from a video since the last purchase are at stake, and the home screen saves its money again.
                Log.Error($"the store could not save on the way out: {e.Message}");
            }
            AdManager.Instance?.ShowInterstitialAd();
            Scenes.Load(SceneIndex.Home);
        }

        // ------------------------------------------------------------------ display

        private int Money => ss?.money ?? 0;

        private void UpdateMoney()
        {
            if (moneyTxt != null) moneyTxt.Text = MoneyFormat.Format(Money);
            UpdateAffordability();
        }

        // How a buy or upgrade button looks when the money cannot pay for it. It stays clickable (and lights up under
        // the pointer like any other): the click is what opens the insufficient-money dialog and says why. Dimmed no
        // further than its caption still reads at 4.5:1.
        private static readonly Color ShortOfMoney = new(0.75f, 0.75f, 0.75f, 1f);

        /// <summary>Dims the buy and upgrade buttons the money cannot pay for.</summary>
        private void UpdateAffordability()
        {
            if (guns.Count == 0) return;
            var g = guns[count % guns.Count];
            int money = Money;
            if (buyGunBtn != null)
                ShowAffordable(buyGunBtn, int.TryParse(g.gunPrice, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int price) && money >= price);
            if (info == null) return;
            for (int r = 0; r < StatRows && r < info.Transform.ChildCount; r++)
            {
                var row = info.Transform.GetChild(r);
                if (row.ChildCount <= ButtonChild) continue;
                var button = row.GetChild(ButtonChild).Owner.GetComponent<Button>();
                if (button == null) continue;
                ShowAffordable(button, r switch
                {
                    0 => money >= g.damagePrice,
                    1 => money >= g.clipPrice,
                    2 => money >= g.ammoPrice,
                    _ => !(g.fireRatePrice > money),
                });
            }
        }

        private static void ShowAffordable(Button button, bool affordable) =>
            button.NormalColor = affordable ? Color.White : ShortOfMoney;

        /// <summary>Shows record <c>count</c>: <paramref name="call"/> true animates every bar from empty, false only the bars that must grow.</summary>
        private void UpDate_UI(bool call)
        {
            if (guns.Count == 0) return;
            var g = guns[count % guns.Count];

            if (!g.isBaughted)
            {
                if (gunPrice != null) gunPrice.Text = g.gunPrice;
                if (buyGunBtn != null)
                {
                    buyListener ??= () => BuyGun(count % guns.Count);
                    buyGunBtn.OnClick.RemoveAllListeners();
                    buyGunBtn.OnClick.AddListener(buyListener);
                }
            }
            buyGunBtn?.Transform.Parent?.Owner.SetActive(!g.isBaughted);

            if (gunName != null) gunName.Text = g.name;
            if (gunDiscription != null) gunDiscription.Text = g.gunDiscription;
            if (firePower != null) firePower.Text = unchecked(g.range * g.damage).ToString(CultureInfo.InvariantCulture);

            if (info != null)
            {
                for (int r = 0; r < StatRows && r < info.Transform.ChildCount; r++)
                    UpdateRow(info.Transform.GetChild(r), r, g, call);
            }
            UpdateAffordability();
        }

        private void UpdateRow(Transform row, int r, in Gun g, bool call)
        {
            if (row.ChildCount <= ValueChild) return;
            float fraction = Fraction(g, r);
            var bar = row.GetChild(BarChild).Owner.GetComponent<Image>();
            if (bar != null && (call || bar.FillAmount < fraction)) StartTask(AnimateBar(bar, 0f, fraction));

            var label = row.GetChild(LabelChild).Owner;
            var button = row.GetChild(ButtonChild).Owner;
            bool upgradable = IsUpgradable(g, r);
            if (upgradable)
            {
                var text = label.GetComponent<UiText>();
                if (text != null) text.Text = UpgradeLabel(g, r);
                var upgrade = button.GetComponent<Button>();
                if (upgrade != null)
                {
                    upgradeListeners[r] ??= UpgradeListener(r);
                    upgrade.OnClick.RemoveAllListeners();
                    upgrade.OnClick.AddListener(upgradeListeners[r]!);
                }
            }
            label.SetActive(upgradable);
            button.SetActive(upgradable);

            var value = row.GetChild(ValueChild).Owner.GetComponent<UiText>();
            if (value != null) value.Text = ValueText(g, r);
        }

        private Action UpgradeListener(int row) => () => UpGradeGun(row);

        /// <summary>How full row <paramref name="r"/>'s bar is for gun <paramref name="g"/>.</summary>
        public static float Fraction(in Gun g, int r) => r switch
        {
            0 => (float)g.damage / g.maxDamage,
            1 => (float)g.clipCapecity / g.maxClipCapecity,
            2 => g.infiniteAmmo ? 1f : (float)g.ammo / g.maxAmmo,
            _ => 1f - g.fireRate,
        };

        /// <summary>Whether row <paramref name="r"/> of an owned gun can still improve.</summary>
        public static bool IsUpgradable(in Gun g, int r) => g.isBaughted && r switch
        {
            0 => g.damage < g.maxDamage,
            1 => g.clipCapecity < g.maxClipCapecity,
            2 => !g.infiniteAmmo && g.ammo < g.maxAmmo,
            _ => !RateSteps.IsAtLimit(g.fireRate, g.maxFireRate, g.fireRateInterval),
        };

        /// <summary>Step and price of row <paramref name="r"/>'s upgrade: "+2/120", or "-0.02/110" for the fire rate.</summary>
        public static string UpgradeLabel(in Gun g, int r) => r switch
        {
            0 => string.Concat("+", Int(g.damageIntercal), "/", Int(g.damagePrice)),
            1 => string.Concat("+", Int(g.clipInterval), "/", Int(g.clipPrice)),
            2 => string.Concat("+", Int(g.ammoInterval), "/", Int(g.ammoPrice)),
            _ => string.Concat("-", RateSteps.Text(g.fireRateInterval), "/", Float(g.fireRatePrice)),
        };

        /// <summary>The ammunition row's value for a gun that never runs dry.</summary>
        public const string EndlessAmmoText = "ENDLESS";

        /// <summary>Value and cap of row <paramref name="r"/>: "12/40", or "0.4/0.2" for the fire rate.</summary>
        public static string ValueText(in Gun g, int r) => r switch
        {
            0 => string.Concat(Int(g.damage), "/", Int(g.maxDamage)),
            1 => string.Concat(Int(g.clipCapecity), "/", Int(g.maxClipCapecity)),
            2 => g.infiniteAmmo ? EndlessAmmoText : string.Concat(Int(g.ammo), "/", Int(g.maxAmmo)),
            _ => string.Concat(RateSteps.Text(g.fireRate), "/", RateSteps.Text(g.maxFireRate)),
        };

        private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

        // A price in the default text of a float: up to seven significant digits, so 99.9 shows as 99.9.
        private static string Float(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

        private void showInsuffitientMoneyDialog(int gun)
        {
            InsuffitientMoney?.SetActive(true);
            var model = ModelOf(gun);
            if (model != null) model.Transform.LocalScale = Vector3.Zero;
        }

        private SceneObject? ModelOf(int record) =>
            record >= 0 && record < guns.Count && guns[record].gunPrefab is { IsAlive: true } model ? model : null;

        /// <summary>Browsing needs an offered record to stop at; without one it would never end.</summary>
        private bool AnyAvailable()
        {
            for (int i = 0; i < guns.Count; i++)
                if (guns[i].avaialbal) return true;
            Log.Error($"the store has {guns.Count} gun records and none is offered: nothing to show");
            return false;
        }

        // ------------------------------------------------------------------ step tasks

        /// <summary>Shrinks the shown model away, grows the selected one in, then shows the selection's details.</summary>
        private IEnumerator<Wait> UpdateUI()
        {
            var shown = ModelOf(lastIndex);
            float factor = 1f;
            if (shown != null)
            {
                while (shown.Transform.LocalScale.X > 0.1f)
                {
                    factor -= speed;
                    shown.Transform.LocalScale = new Vector3(factor);
                    yield return Wait.NextFrame;
                }
                shown.Transform.LocalScale = Vector3.Zero;
                shown.SetActive(false);
            }
            factor = 0f;

            var next = ModelOf(count);
            if (next != null)
            {
                next.SetActive(true);
                while (next.Transform.LocalScale.X < 1f)
                {
                    factor += speed;
                    next.Transform.LocalScale = new Vector3(factor);
                    yield return Wait.NextFrame;
                }
                next.Transform.LocalScale = Vector3.One;
            }
            lastIndex = count;
            UpDate_UI(true);
        }

        /// <summary>Turns the shown model about its own up axis, for as long as the screen lives.</summary>
        private IEnumerator<Wait> Rotate()
        {
            while (true)
            {
                var model = ModelOf(lastIndex);
                if (model != null)
                {
                    float radians = rotationSpeed * GameTime.DeltaTime * (MathF.PI / 180f);
                    var t = model.Transform;
                    t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians));
                }
                yield return Wait.NextFrame;
            }
        }

        /// <summary>Fills a bar from <paramref name="lastAmt"/> by 0.05 a frame and settles on <paramref name="amt"/>; an empty stat keeps a sliver.</summary>
        private IEnumerator<Wait> AnimateBar(Image img, float lastAmt, float amt)
        {
            // The image holds its fill between 0 and 1, so the climb is counted here: a fraction above 1 (a stat
            // past its cap) would otherwise never be reached.
            if (!float.IsFinite(amt)) amt = 0f;
            img.FillAmount = lastAmt;
            while (lastAmt < amt)
            {
                lastAmt += 0.05f;
                img.FillAmount = lastAmt;
                yield return Wait.NextFrame;
            }
            img.FillAmount = amt > 0f ? amt : 0.05f;
        }

        /// <summary>Keeps the watch-video button in step with the ad facade, once a second.</summary>
        private IEnumerator<Wait> CheckForVideoAd()
        {
            while (true)
            {
                videoBtn?.SetActive(AdManager.Instance?.isRewardedVideoReady() ?? false);
                yield return Wait.Seconds(1f);
            }
        }
    }
}
