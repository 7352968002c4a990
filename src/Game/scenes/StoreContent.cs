using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// Scene 2: the weapon store. A dim armoury with one gun turning on a lit plinth at the left, its details and
/// upgrades on a panel at the right, the money and the video offer along the top.
/// </summary>
public static class StoreContent
{
    private static readonly Color Ink = Color.FromHex("#0E1116");
    private static readonly Color Panel = Color.FromHex("#151B23E8");
    private static readonly Color Track = Color.FromHex("#2A333F");
    private static readonly Color Accent = Color.FromHex("#E2452B");
    // The accent as a button under light text, and as text on the dark panels: each reads at 4.5:1 or better.
    private static readonly Color AccentDeep = Color.FromHex("#B02E1A");
    private static readonly Color AccentText = Color.FromHex("#FF6B4F");
    private static readonly Color Toxic = Color.FromHex("#8BD62F");
    private static readonly Color Gold = Color.FromHex("#F2C230");
    private static readonly Color Steel = Color.FromHex("#3A4656");
    private static readonly Color Paper = Color.FromHex("#F2EEE6");
    private static readonly Color Muted = Color.FromHex("#9AA6B4");

    /// <summary>Where the shown gun turns: just above the plinth's top.</summary>
    private static readonly Vector3 DisplayPoint = new(0f, 1.02f, 0f);

    /// <summary>Every gun is shown at this length, whatever its real size, so a pistol reads as well as a rifle.</summary>
    private const float DisplayLength = 1.35f;

    private static readonly string[] StatNames = ["DAMAGE", "CLIP", "AMMO", "FIRE RATE"];

    public static IEnumerable<float> Build(Scene scene)
    {
        var (camera, halo) = BuildRoom();
        yield return 0.3f;

        var models = BuildModels();
        yield return 0.6f;

        BuildScreen(models, camera, halo);
        yield return 1f;
    }

    // ------------------------------------------------------------------ the armoury

    private static (SceneObject Camera, Transform[] Halo) BuildRoom()
    {
        var lighting = new SceneObject("lighting").AddComponent<SceneLighting>();
        lighting.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f));
        lighting.sunColor = Color.FromHex("#FFE2C0");
        lighting.sunIntensity = 1.35f;
        lighting.skyAmbient = Color.FromHex("#7A8AA2");
        lighting.groundAmbient = Color.FromHex("#2A2420");
        lighting.fogColor = Color.FromHex("#10151C");
        lighting.fogStart = 6f;
        lighting.fogEnd = 22f;

        // The camera stands off to the plinth's side and looks straight ahead (a view's right is -X), so the gun
        // stands in the left half of the screen beside the details panel.
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(-1.3f, 1.4f, -4.3f);
        cameraObject.Transform.LookAt(new Vector3(-1.3f, 0.9f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 42f;
        camera.clearColor = Color.FromHex("#10151C");

        var floor = new SceneObject("floor");
        floor.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        MeshRenderer.Add(floor, Mesh.Plane, new Material(Color.FromHex("#2C2F33"), SurfaceTexture.Concrete, 8f));

        var wallMaterial = new Material(Color.FromHex("#39414B"), SurfaceTexture.Metal, 3f) { shininess = 0.3f };
        Prop("back wall", Mesh.Box, wallMaterial, new Vector3(0f, 2.5f, 4.5f), new Vector3(16f, 5f, 0.3f));
        // Racks of spare crates and a lit strip give the wall depth without drawing the eye from the gun.
        var crate = new Material(Color.FromHex("#5A4A32"), SurfaceTexture.Wood, 1f);
        Prop("crate", Mesh.Box, crate, new Vector3(-3.2f, 0.45f, 3.6f), new Vector3(1.1f, 0.9f, 0.9f), 8f);
        Prop("crate", Mesh.Box, crate, new Vector3(-3.1f, 1.3f, 3.7f), new Vector3(0.9f, 0.8f, 0.8f), -6f);
        Prop("crate", Mesh.Box, crate, new Vector3(3.6f, 0.45f, 3.4f), new Vector3(1.2f, 0.9f, 1f), -12f);
        var strip = new Material(Accent) { unlit = true, emissive = Accent };
        Prop("light strip", Mesh.Box, strip, new Vector3(0f, 2.5f, 4.33f), new Vector3(16f, 0.04f, 0.02f));
        var panelMaterial = new Material(Color.FromHex("#262C34"), SurfaceTexture.Stripes, 2f);
        for (int i = -3; i <= 3; i++)
            Prop("wall panel", Mesh.Box, panelMaterial, new Vector3(i * 2.2f, 1.3f, 4.32f), new Vector3(1.9f, 2.2f, 0.04f));

        // A pale disc on the wall right behind the gun as the camera sees it, so a dark gun stands out against it.
        var halo = new Material(Color.FromHex("#46566A")) { unlit = true };
        var disc = new SceneObject("halo");
        disc.Transform.Position = new Vector3(1.3f, 1.05f, 4.28f);
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        disc.Transform.LocalScale = new Vector3(2.1f, 0.02f, 2.1f);
        MeshRenderer.Add(disc, Mesh.Cylinder, halo);
        var haloRim = new Material(Color.FromHex("#5FA21C")) { unlit = true };
        var ring = new SceneObject("halo rim");
        ring.Transform.Position = new Vector3(1.3f, 1.05f, 4.29f);
        ring.Transform.LocalRotation = disc.Transform.LocalRotation;
        ring.Transform.LocalScale = new Vector3(2.22f, 0.02f, 2.22f);
        MeshRenderer.Add(ring, Mesh.Cylinder, haloRim);

        // The plinth: a dark drum with a glowing rim and a bright top the gun floats over.
        var drum = new Material(Color.FromHex("#1E242C"), SurfaceTexture.Metal, 2f) { shininess = 0.5f };
        Prop("plinth", Mesh.Cylinder, drum, new Vector3(0f, 0.25f, 0f), new Vector3(1.3f, 0.5f, 1.3f));
        var rim = new Material(Color.FromHex("#5FA21C")) { unlit = true };
        Prop("plinth rim", Mesh.Cylinder, rim, new Vector3(0f, 0.5f, 0f), new Vector3(1.34f, 0.025f, 1.34f));
        var top = new Material(Color.FromHex("#5A6674"), SurfaceTexture.Metal, 1f) { shininess = 0.7f };
        Prop("plinth top", Mesh.Cylinder, top, new Vector3(0f, 0.52f, 0f), new Vector3(1.22f, 0.02f, 1.22f));
        return (cameraObject, [disc.Transform, ring.Transform]);
    }

    private static void Prop(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yawDegrees = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        MeshRenderer.Add(obj, mesh, material);
    }

    /// <summary>
    /// One turntable per gun record, in record order: a pivot over the plinth with the gun's model centred on it.
    /// The first record's model is shown when the scene starts; the others wait at size 0 to grow in.
    /// </summary>
    private static Dictionary<string, SceneObject> BuildModels()
    {
        var models = new Dictionary<string, SceneObject>();
        for (int i = 0; i < GunCatalog.AssetKeys.Length; i++)
        {
            string key = GunCatalog.AssetKeys[i];
            var pivot = new SceneObject("turntable " + key);
            pivot.Transform.Position = DisplayPoint;
            // Side on to the camera to begin with, muzzle to the right.
            pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

            var row = GunCatalog.All[i];
            var gun = GunModels.Create(row, "model " + key);
            gun.Transform.SetParent(pivot.Transform);
            var (min, max) = GunModels.ModelOf(row).Bounds();
            Vector3 extent = max - min;
            float scale = DisplayLength / MathF.Max(extent.Z, MathF.Max(extent.X, extent.Y));
            gun.Transform.LocalScale = new Vector3(scale);
            gun.Transform.LocalPosition = -(min + max) * 0.5f * scale;

            if (i > 0)
            {
                pivot.Transform.LocalScale = Vector3.Zero;
                pivot.SetActive(false);
            }
            models[key] = pivot;
        }
        return models;
    }

    // ------------------------------------------------------------------ the screen

    private static void BuildScreen(Dictionary<string, SceneObject> models, SceneObject camera, Transform[] halo)
    {
        var canvas = Ui.Canvas("store canvas");
        var root = canvas.Transform;

        // The screen and the store's gun records share one object, as the records' hand-over expects.
        var storeObject = new SceneObject("weapon store", root);
        storeObject.AddComponent<UiRect>().Stretch();
        var store = storeObject.AddComponent<WeaponBaughtedSystem>();
        store.speed = 0.1f;
        store.rotationSpeed = 40f;
        GunCatalog.AddRecords(storeObject, isSelectionLevel: true, isHomeScreen: false,
            model: key => models.TryGetValue(key, out var m) ? m : null);
        storeObject.AddComponent<StoreSounds>();
        storeObject.AddComponent<SceneMusic>();

        var area = ScreenLayout.MenuArea(root);
        BuildTopBar(area, store);
        // The details first: the buy panel's note on locked upgrades stands over them.
        var details = BuildDetails(area, store);
        var stage = BuildStage(area, store, details);
        BuildDialog(root, store);

        // The gun turns in the middle of the stage at any window shape.
        var framing = camera.AddComponent<StageFraming>();
        framing.stage = stage;
        framing.displayPoint = DisplayPoint;
        framing.behind = halo;
    }

    private static void BuildTopBar(Transform root, WeaponBaughtedSystem store)
    {
        var back = Ui.Button("back", root, new Vector2(0f, 1f), new Vector2(32f, -28f), new Vector2(150f, 60f), SpriteLibrary.RoundedPanel, Steel, store.BackBtnClick);
        back.Shortcut = Key.Escape;
        Icon("arrow", back.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(30f, 30f), SpriteLibrary.ArrowLeft, Paper);
        Caption(back.Transform, "BACK", new Vector2(54f, 0f), new Vector2(90f, 40f), 26f, Paper);

        var title = Ui.Label("title", root, new Vector2(0f, 1f), new Vector2(210f, -28f), new Vector2(520f, 60f), "WEAPON STORE", 44f, Paper);
        title.Bold = true;
        title.Alignment = TextAlign.MiddleLeft;
        title.CharacterSpacing = 2f;
        title.OutlineWidth = 2f;
        title.OutlineColor = Ink;
        title.RaycastTarget = false;

        var purse = Ui.Image("money", root, new Vector2(1f, 1f), new Vector2(-32f, -28f), new Vector2(210f, 60f), SpriteLibrary.RoundedPanel, Panel);
        purse.RaycastTarget = false;
        Icon("coin", purse.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(42f, 42f), SpriteLibrary.Coin, Color.White);
        var money = Ui.Text("money text", purse.Transform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(140f, 48f), "00", 34f, Gold);
        money.Alignment = TextAlign.MiddleRight;
        money.Bold = true;
        money.RaycastTarget = false;
        store.moneyTxt = money;

        // Shown only while a rewarded video is ready.
        var video = Ui.Button("video", root, new Vector2(1f, 1f), new Vector2(-258f, -28f), new Vector2(240f, 60f), SpriteLibrary.RoundedPanel, Toxic, store.ViewVideoAdBtnClick);
        video.Shortcut = Key.V;
        Icon("play icon", video.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f), SpriteLibrary.Play, Ink);
        Caption(video.Transform, "WATCH VIDEO", new Vector2(58f, 11f), new Vector2(180f, 22f), 20f, Ink);
        var reward = Ui.Label("reward", video.Transform, new Vector2(0f, 0.5f), new Vector2(58f, -12f), new Vector2(180f, 22f), "+" + WeaponBaughtedSystem.VideoReward + " coins", 18f, Ink);
        reward.Alignment = TextAlign.MiddleLeft;
        reward.RaycastTarget = false;
        video.Owner.SetActive(false);
        store.videoBtn = video.Owner;
    }

    /// <summary>The left half: browse arrows either side of the plinth, and the price or the owned badge below.</summary>
    private static UiRect BuildStage(Transform root, WeaponBaughtedSystem store, Transform details)
    {
        // Where the gun is shown: between the arrows, a little below their middle.
        var stage = Ui.Element("stage", root, new Vector2(0f, 0.5f), new Vector2(364f, 30f), new Vector2(500f, 360f));
        stage.Pivot = new Vector2(0.5f, 0.5f);

        var previous = Ui.Button("previous", root, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(76f, 76f), SpriteLibrary.Circle, Steel, store.PreviousBtnClick);
        previous.Shortcut = Key.Left;
        Icon("arrow", previous.Transform, new Vector2(0.5f, 0.5f), new Vector2(-2f, 0f), new Vector2(38f, 38f), SpriteLibrary.ArrowLeft, Paper);
        var next = Ui.Button("next", root, new Vector2(0f, 0.5f), new Vector2(612f, 40f), new Vector2(76f, 76f), SpriteLibrary.Circle, Steel, store.NextBtnClick);
        next.Shortcut = Key.Right;
        Icon("arrow", next.Transform, new Vector2(0.5f, 0.5f), new Vector2(2f, 0f), new Vector2(38f, 38f), SpriteLibrary.ArrowRight, Paper);

        // Under the buy panel: seen only when the panel is away, that is, when the gun is owned.
        var owned = Ui.Image("owned", root, new Vector2(0f, 0f), new Vector2(214f, 92f), new Vector2(300f, 64f), SpriteLibrary.RoundedPanel, Panel);
        owned.RaycastTarget = false;
        var ownedText = Ui.Label("owned text", owned.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 50f), "OWNED", 30f, Toxic);
        ownedText.Bold = true;
        ownedText.CharacterSpacing = 4f;
        ownedText.RaycastTarget = false;

        // The buy panel: the buy button's parent, holding the price.
        var buyPanel = Ui.Image("buy panel", root, new Vector2(0f, 0f), new Vector2(164f, 84f), new Vector2(400f, 80f), SpriteLibrary.RoundedPanel, Color.FromHex("#151B23"));
        SlideIn(buyPanel.Rect, fromX: -600f, delay: 0.15f);
        SlideIn(owned.Rect, fromX: -600f, delay: 0.15f);
        Icon("coin", buyPanel.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(42f, 42f), SpriteLibrary.Coin, Color.White);
        var price = Ui.Text("price", buyPanel.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(150f, 50f), "0", 34f, Gold);
        price.Alignment = TextAlign.MiddleLeft;
        price.Bold = true;
        price.RaycastTarget = false;
        store.gunPrice = price;
        var buy = Ui.Button("buy", buyPanel.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(170f, 58f), SpriteLibrary.RoundedPanel, AccentDeep);
        buy.Shortcut = Key.B;
        Caption(buy.Transform, "BUY", new Vector2(0f, 0f), new Vector2(170f, 58f), 30f, Paper, centred: true);
        store.buyGunBtn = buy;

        // Beside the stat rows, where an owned gun has its upgrade buttons: laid out in the details panel, so that it
        // stays beside them at any window shape, and shown with the buy panel, so that it goes with it.
        var locked = Ui.Element("upgrades locked", details, new Vector2(0f, 0f), new Vector2(332f, 164f), new Vector2(180f, 96f)).Transform;
        buyPanel.Owner.AddComponent<ShowsAlong>().companion = locked.Owner;
        Icon("lock", locked, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(36f, 36f), SpriteLibrary.Lock, Gold);
        var lockedText = Ui.Label("text", locked, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(180f, 54f), "Buy the gun to unlock upgrades", 18f, Paper.WithAlpha(0.75f));
        lockedText.RaycastTarget = false;
        return stage;
    }

    /// <summary>The right panel: name, description, fire power and the four stat rows.</summary>
    private static Transform BuildDetails(Transform root, WeaponBaughtedSystem store)
    {
        var panel = Ui.Image("details", root, new Vector2(1f, 0.5f), new Vector2(-32f, -10f), new Vector2(520f, 560f), SpriteLibrary.RoundedPanel, Panel);
        panel.RaycastTarget = false;
        SlideIn(panel.Rect, fromX: 600f, delay: 0.05f);
        var p = panel.Transform;

        var name = Ui.Text("gun name", p, new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(470f, 50f), "", 38f, Paper);
        name.Alignment = TextAlign.MiddleLeft;
        name.Bold = true;
        name.RaycastTarget = false;
        store.gunName = name;

        var description = Ui.Text("description", p, new Vector2(0f, 1f), new Vector2(28f, -72f), new Vector2(464f, 52f), "", 19f, Muted);
        description.Alignment = TextAlign.UpperLeft;
        description.RaycastTarget = false;
        store.gunDiscription = description;

        var powerLabel = Ui.Label("fire power label", p, new Vector2(0f, 1f), new Vector2(28f, -132f), new Vector2(140f, 34f), "FIRE POWER", 20f, Muted);
        powerLabel.Alignment = TextAlign.MiddleLeft;
        powerLabel.Bold = true;
        powerLabel.CharacterSpacing = 2f;
        powerLabel.RaycastTarget = false;
        var power = Ui.Text("fire power", p, new Vector2(0f, 1f), new Vector2(170f, -130f), new Vector2(200f, 36f), "0", 30f, AccentText);
        power.Alignment = TextAlign.MiddleLeft;
        power.Bold = true;
        power.RaycastTarget = false;
        store.firePower = power;

        var divider = Ui.Image("divider", p, new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(464f, 2f), null, Steel);
        divider.RaycastTarget = false;

        // The rows are the info panel's children 0 to 3, in stat order; each row is its bar's track.
        var info = Ui.Element("info", p, new Vector2(0f, 1f), new Vector2(0f, -180f), new Vector2(520f, 370f)).Owner;
        store.info = info;
        for (int r = 0; r < StatNames.Length; r++) StatRow(info.Transform, r);
        return p;
    }

    /// <summary>
    /// A stat row whose own image is the bar's track. Its children, in the order the store reads them: 0 the bar,
    /// 1 the upgrade label (step and price), 2 the upgrade button, 3 the value text; then the stat's name.
    /// </summary>
    private static void StatRow(Transform info, int r)
    {
        var track = Ui.Image(StatNames[r].ToLowerInvariant(), info, new Vector2(0f, 1f), new Vector2(28f, -54f - r * 84f), new Vector2(290f, 16f), SpriteLibrary.RoundedPanel, Track);
        track.RaycastTarget = false;
        var t = track.Transform;

        var bar = Ui.Stretched("bar", t).Owner.AddComponent<Image>();
        bar.Sprite = SpriteLibrary.RoundedPanel;
        bar.Color = r == 3 ? Gold : Toxic;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var label = Ui.Text("upgrade label", t, new Vector2(1f, 0.5f), new Vector2(150f, 24f), new Vector2(140f, 24f), "", 18f, Gold);
        label.Alignment = TextAlign.MiddleRight;
        label.Bold = true;
        label.RaycastTarget = false;
        Icon("coin", label.Transform, new Vector2(1f, 0.5f), new Vector2(24f, 0f), new Vector2(20f, 20f), SpriteLibrary.Coin, Color.White);

        var button = Ui.Button("upgrade", t, new Vector2(1f, 0.5f), new Vector2(174f, -10f), new Vector2(150f, 36f), SpriteLibrary.RoundedPanel, Toxic);
        Caption(button.Transform, "UPGRADE", Vector2.Zero, new Vector2(150f, 36f), 20f, Ink, centred: true);

        var value = Ui.Text("value", t, new Vector2(1f, 0.5f), new Vector2(0f, 24f), new Vector2(160f, 26f), "", 20f, Paper);
        value.Alignment = TextAlign.MiddleRight;
        value.RaycastTarget = false;

        var statName = Ui.Label("stat name", t, new Vector2(0f, 0.5f), new Vector2(0f, 24f), new Vector2(160f, 26f), StatNames[r], 19f, Muted);
        statName.Alignment = TextAlign.MiddleLeft;
        statName.Bold = true;
        statName.CharacterSpacing = 2f;
        statName.RaycastTarget = false;
    }

    /// <summary>The insufficient-money dialog; closing it brings the hidden gun model back.</summary>
    private static void BuildDialog(Transform root, WeaponBaughtedSystem store)
    {
        var shade = Ui.BlockingPanel("not enough money", root, Ink.WithAlpha(0.8f));
        var card = Ui.Image("card", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 260f), SpriteLibrary.RoundedPanel, Color.FromHex("#1B222C"));
        var heading = Ui.Label("heading", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(480f, 50f), "NOT ENOUGH COINS", 36f, AccentText);
        heading.Bold = true;
        heading.RaycastTarget = false;
        var body = Ui.Label("body", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(440f, 64f),
            "Earn coins by killing mutants and clearing levels, or watch a video for 100 more.", 20f, Paper);
        body.RaycastTarget = false;
        var ok = Ui.Button("ok", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(180f, 58f), SpriteLibrary.RoundedPanel, Steel);
        ok.Shortcut = Key.Escape;
        Caption(ok.Transform, "OK", Vector2.Zero, new Vector2(180f, 58f), 28f, Paper, centred: true);
        var dialog = shade.Owner;
        ok.OnClick.AddListener(() =>
        {
            dialog.SetActive(false);
            store.ShowGun();
        });
        dialog.SetActive(false);
        store.InsuffitientMoney = dialog;
    }

    /// <summary>Slides an element in sideways as the screen opens: the scene puts it off screen, the effect brings it home.</summary>
    private static void SlideIn(UiRect rect, float fromX, float delay)
    {
        var effect = rect.Owner.AddComponent<MoveEffect>();
        effect.moveOnx = true;
        effect.coordinates = rect.AnchoredPosition;
        effect.time = 0.4f;
        effect.delyTime = delay;
        effect.easeType = TweenType.EaseOutBack;
        effect.loopType = TweenType.Once;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X + fromX, rect.AnchoredPosition.Y);
    }

    private static void Icon(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color) =>
        Ui.Image(name, parent, anchor, position, size, sprite, color).RaycastTarget = false;

    private static void Caption(Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool centred = false)
    {
        var label = Ui.Label("caption", parent, centred ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f), position, size, text, fontSize, color);
        label.Bold = true;
        label.Alignment = centred ? TextAlign.MiddleCenter : TextAlign.MiddleLeft;
        label.RaycastTarget = false;
    }
}
