/*
 * Builds the home scene in three stages: the ad manager's object, a 3D yard seen by a swaying
 * camera, then the menu canvas drawn over it. Build is an iterator, so each stage runs only when
 * the caller asks for the next value. The HomeScreen and QuitDialog components are created early
 * in the third stage, because the buttons take their methods as click handlers. References flow
 * back the other way as well: the money text, video button, loading bar and dialog panels are
 * assigned to fields of those components once they exist. Full-screen panels hang from the whole
 * canvas, everything else from the narrower menu area.
 */
using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

/// <summary>Scene 0: the home screen over a dim yard of crates, with the ad manager's object that outlives it.</summary>
public static class HomeSceneContent
{
    private static readonly Color Ink = Color.FromHex("#0E1116");
    /// <summary>
    /// The last two hex digits are the opacity: E6 is 230 of 255, about 0.9.
    /// </summary>
    private static readonly Color Panel = Color.FromHex("#1B222CE6");
    // Dark enough that the play button's caption and its line of detail stand out in light text.
    private static readonly Color Accent = Color.FromHex("#B02E1A");
    private static readonly Color Toxic = Color.FromHex("#8BD62F");
    private static readonly Color Steel = Color.FromHex("#3A4656");
    private static readonly Color Paper = Color.FromHex("#F2EEE6");

    /// <summary>
    /// The values rise from 0.2 to 1, and the code after each yield waits until the caller
    /// advances. A caller that stops early leaves the scene partly built, so the sequence must be
    /// run to its end.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        // The ad manager's object lives in the home scene and is kept from there on.
        AdManagerObject.Create();
        yield return 0.2f;

        BuildBackdrop();
        yield return 0.5f;

        BuildScreen();
        yield return 1f;
    }

    private static void BuildBackdrop()
    {
        var lighting = new SceneObject("lighting").AddComponent<SceneLighting>();
        // The vector points the way the light travels, with its negative Y leading down into the
        // yard. Its raw length is about 0.987, so it is normalised to exactly one direction of
        // length 1.
        lighting.sunDirection = Vector3.Normalize(new Vector3(0.5f, -0.55f, 0.65f));
        lighting.sunColor = Color.FromHex("#FFB070");
        lighting.sunIntensity = 0.95f;
        lighting.skyAmbient = Color.FromHex("#3A4A60");
        lighting.groundAmbient = Color.FromHex("#2A2018");
        // The same colour as the camera's clear colour below, so that distant ground fades into
        // the background without a visible edge. Change the two together.
        lighting.fogColor = Color.FromHex("#1C2430");
        lighting.fogStart = 8f;
        lighting.fogEnd = 42f;

        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(-2.5f, 2.1f, -7.5f);
        // Aim only after the position is set, since the direction is worked out from where the
        // camera stands. Both must be final during the build: BackdropSway reads them in its
        // OnStart as the pose it swings around.
        cameraObject.Transform.LookAt(new Vector3(1.5f, 1.1f, 4f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.clearColor = Color.FromHex("#1C2430");
        cameraObject.AddComponent<BackdropSway>();

        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        MeshRenderer.Add(ground, Mesh.Plane, new Material(Color.FromHex("#4A4238"), SurfaceTexture.Concrete, 12f));

        var crate = new Material(Color.FromHex("#8A6A3E"), SurfaceTexture.Wood, 1f);
        var metal = new Material(Color.FromHex("#5E6B5A"), SurfaceTexture.Metal, 1f);
        var rust = new Material(Color.FromHex("#7A3E24"), SurfaceTexture.Stripes, 2f);
        // Each prop's Y is its centre, so half its height rests it on the ground at 0: a 1.2 crate
        // sits at 0.6. The third crate, at 0.6 + 1.2 = 1.8, lies on top of the first two.
        Prop("crate", Mesh.Box, crate, new Vector3(2.5f, 0.6f, 3f), new Vector3(1.2f), 15f);
        Prop("crate", Mesh.Box, crate, new Vector3(3.6f, 0.6f, 3.4f), new Vector3(1.2f), -8f);
        Prop("crate", Mesh.Box, crate, new Vector3(3f, 1.8f, 3.2f), new Vector3(1.2f), 30f);
        Prop("container", Mesh.Box, rust, new Vector3(7f, 1.3f, 9f), new Vector3(6f, 2.6f, 2.5f), 70f);
        Prop("barrel", Mesh.Cylinder, metal, new Vector3(0.8f, 0.55f, 2f), new Vector3(0.7f, 1.1f, 0.7f), 0f);
        Prop("barrel", Mesh.Cylinder, metal, new Vector3(-0.2f, 0.55f, 3.5f), new Vector3(0.7f, 1.1f, 0.7f), 0f);
        Prop("wall", Mesh.Box, new Material(Color.FromHex("#6C6A66"), SurfaceTexture.Bricks, 2f),
            new Vector3(-3f, 1.5f, 10f), new Vector3(9f, 3f, 0.5f), -10f);
    }

    private static void Prop(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yawDegrees)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        // The yaw turns the prop about the vertical axis and is converted from degrees to radians:
        // 15 degrees becomes about 0.262.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        MeshRenderer.Add(obj, mesh, material);
    }

    private static void BuildScreen()
    {
        var canvas = Ui.Canvas("home canvas");
        var root = canvas.Transform;

        // The screen and the gun records of the home scene share one object, as the screen expects.
        var homeObject = new SceneObject("home screen", root);
        homeObject.AddComponent<UiRect>().Stretch();
        // Must happen while the scene is being built, because AddRecords throws if its owner is
        // already live. Both flags true mark these records as the home screen's.
        GunCatalog.AddRecords(homeObject, isSelectionLevel: true, isHomeScreen: true);
        var home = homeObject.AddComponent<HomeScreen>();
        homeObject.AddComponent<ButtonClicks>();
        homeObject.AddComponent<SceneMusic>();
        // Keeps the whole canvas before root is narrowed to the menu area. The quit dialog and
        // loading panel need it to cover the full screen.
        var loadingRoot = root;
        root = ScreenLayout.MenuArea(root);

        // A dark band behind the menu column, from the top of the screen to its bottom, and on past the left edge of
        // the screen however far the menu stands from it.
        var shade = Ui.Image("shade", root, new Vector2(0f, 0.5f), new Vector2(560f, 0f), new Vector2(4000f, 0f), null, Ink.WithAlpha(0.55f));
        // Anchoring to the full left edge makes the height of 0 mean "as tall as the parent". With
        // the pivot on the band's right side, X 560 is where the band ends, and its 4000 width
        // runs left from there to -3440.
        shade.Rect.AnchorMin = Vector2.Zero;
        shade.Rect.AnchorMax = new Vector2(0f, 1f);
        shade.Rect.Pivot = new Vector2(1f, 0.5f);
        shade.RaycastTarget = false;

        var title = Ui.Label("title", root, new Vector2(0f, 1f), new Vector2(64f, -89f), new Vector2(620f, 88f), "MUTANT SIEGE", 78f, Paper);
        title.Bold = true;
        title.Alignment = TextAlign.MiddleLeft;
        title.OutlineWidth = 3f;
        title.OutlineColor = Ink;
        title.ShadowOffset = new Vector2(4f, -4f);
        // Call this after the element has its final position, which Entrance reads as the place to
        // slide to. The title, at X 64, starts from -636.
        Entrance(title.Rect, fromX: -700f, delay: 0f);
        var tagline = Ui.Label("tagline", root, new Vector2(0f, 1f), new Vector2(68f, -178f), new Vector2(620f, 36f),
            "Hold the yard. Don't let them reach you.", 24f, Toxic);
        tagline.Alignment = TextAlign.MiddleLeft;
        Entrance(tagline.Rect, fromX: -700f, delay: 0.1f);

        MenuButton(root, "play", "PLAY", "Numbered levels, up to three stars each", 0, Key.Enter, Accent, home.Play_btn_click);
        MenuButton(root, "open mode", "OPEN MODE", "No target: survive as long as you can", 1, Key.O, Steel, home.Untold_btn_click);
        MenuButton(root, "store", "WEAPON STORE", "Buy guns and upgrade them", 2, Key.S, Steel, home.Store_btn_click);

        // The settings and the quit dialog are made before the two small buttons, which need their
        // methods as click handlers.
        var settings = SettingsContent.Build("home");
        var quit = homeObject.AddComponent<QuitDialog>();
        // Offsets count back from the right edge: QUIT covers -156 to -40, so SETTINGS ending at
        // -172 leaves a gap of 16. Widening QUIT means moving SETTINGS.
        SmallButton(root, "settings", "SETTINGS", -172f, 180f, Key.Tab, Steel, settings.Open);
        SmallButton(root, "quit", "QUIT", -40f, 116f, Key.None, Steel, quit.Quit_btn_click);

        // Money, top right: a lighter panel than the menu's, so that it reads as one piece against the night sky.
        var purse = Ui.Image("money", root, new Vector2(1f, 1f), new Vector2(-40f, -74f), new Vector2(250f, 70f), SpriteLibrary.RoundedPanel, Color.FromHex("#3A4656E6"));
        purse.RaycastTarget = false;
        Ui.Image("coin", purse.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(46f, 46f), SpriteLibrary.Coin, Color.White).RaycastTarget = false;
        var moneyText = Ui.Text("money text", purse.Transform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(170f, 50f), "00", 36f, Paper);
        moneyText.Alignment = TextAlign.MiddleRight;
        moneyText.Bold = true;
        home.moneyText = moneyText;

        // The watch-video offer, bottom right; shown only while a rewarded video is ready.
        var video = Ui.Button("video", root, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(300f, 84f), SpriteLibrary.RoundedPanel, Toxic, home.ViewVideoAdBtnClick);
        video.Shortcut = Key.V;
        Ui.Image("play icon", video.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(44f, 44f), SpriteLibrary.Play, Ink).RaycastTarget = false;
        var offer = Ui.Label("offer", video.Transform, new Vector2(0f, 0.5f), new Vector2(74f, 12f), new Vector2(210f, 32f), "WATCH A VIDEO", 24f, Ink);
        offer.Bold = true;
        offer.Alignment = TextAlign.MiddleLeft;
        offer.RaycastTarget = false;
        // The amount is plain text. Changing it here does not change what the click handler pays
        // out, so keep the two in step.
        var reward = Ui.Label("reward", video.Transform, new Vector2(0f, 0.5f), new Vector2(74f, -18f), new Vector2(210f, 26f), "+100 coins", 20f, Ink);
        reward.Alignment = TextAlign.MiddleLeft;
        reward.RaycastTarget = false;
        video.Owner.SetActive(false);
        home.videoBtn = video.Owner;

        var hint = Ui.Label("controls", root, new Vector2(0f, 0f), new Vector2(64f, 28f), new Vector2(900f, 28f),
            "", 18f, Paper.WithAlpha(0.7f));
        hint.Alignment = TextAlign.MiddleLeft;
        hint.RaycastTarget = false;
        // The keys of play as they are bound: "WASD move · mouse aim · Left click fire · R reload · …".
        var hintKeys = hint.Owner.AddComponent<BoundText>();
        // Order matters: each action fills the placeholder with its index in the pattern below.
        // The first four run forward, left, back, right so that the default keys read "WASD";
        // inserting an action shifts every number after it.
        hintKeys.actions = [PlayAction.MoveForward, PlayAction.MoveLeft, PlayAction.MoveBack, PlayAction.MoveRight, PlayAction.Fire, PlayAction.Reload, PlayAction.PreviousGun, PlayAction.NextGun, PlayAction.Pause];
        hintKeys.pattern = "{0}{1}{2}{3} move · mouse aim · {4} fire · {5} reload · {6}/{7} switch gun · {8} pause";

        BuildQuitDialog(loadingRoot, quit);
        BuildLoadingPanel(loadingRoot, home);
        // These two lines come last because they read panels made above. The loading panel is
        // reached as the parent of its bar fill, which is null until BuildLoadingPanel has run.
        quit.covers.Add(settings.panel!);
        quit.covers.Add(home.loadingBarFill!.Transform.Parent!.Owner);
    }

    // Below the money, top right: the settings and the way out, smaller than the menu's doors.
    private static void SmallButton(Transform root, string name, string caption, float right, float width, Key key, Color color, Action onClick)
    {
        var button = Ui.Button(name, root, new Vector2(1f, 1f), new Vector2(right, -168f), new Vector2(width, 56f), SpriteLibrary.RoundedPanel, color, onClick);
        button.Shortcut = key;
        var label = Ui.Caption(button.Transform, caption, 24f, Paper);
        label.RaycastTarget = false;
        // A positive offset brings these in from the right, and their delay of 0.45 follows the
        // last menu row's 0.35.
        Entrance(button.Owner.GetComponent<UiRect>()!, fromX: 420f, delay: 0.45f);
    }

    // Escape asks before the game ends: a question over the screen with the way out and the way back.
    private static void BuildQuitDialog(Transform whole, QuitDialog quit)
    {
        var panel = Ui.BlockingPanel("quit dialog", whole, Ink.WithAlpha(0.7f));
        var card = Ui.Image("card", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 230f), SpriteLibrary.RoundedPanel, Panel);
        var question = Ui.Label("question", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(480f, 60f), "Quit Mutant Siege?", 38f, Paper);
        question.Bold = true;
        // The same method as the corner QUIT button, so a change to it affects both the first
        // click and the answer given here.
        var yes = Ui.Button("quit", card.Transform, new Vector2(0.5f, 0f), new Vector2(-110f, 30f), new Vector2(190f, 60f), SpriteLibrary.RoundedPanel, Accent, quit.Quit_btn_click);
        // With the pivot at bottom centre, the X offsets of -110 and 110 place the 190 wide
        // buttons evenly about the card's middle, 30 apart.
        yes.Owner.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        yes.Shortcut = Key.Enter;
        Ui.Caption(yes.Transform, "QUIT", 26f, Paper).RaycastTarget = false;
        var no = Ui.Button("stay", card.Transform, new Vector2(0.5f, 0f), new Vector2(110f, 30f), new Vector2(190f, 60f), SpriteLibrary.RoundedPanel, Steel, quit.Stay_btn_click);
        no.Owner.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        no.Shortcut = Key.Escape;
        Ui.Caption(no.Transform, "STAY", 26f, Paper).RaycastTarget = false;
        quit.dialog = panel.Owner;
        // Hidden only once it is complete; QuitDialog holds it through its dialog field.
        panel.Owner.SetActive(false);
    }

    private static void MenuButton(Transform root, string name, string caption, string detail, int row, Key key, Color color, Action onClick)
    {
        // Rows go down from the top edge: 0, 1 and 2 give -262, -374 and -486. The step of 112
        // leaves 20 between buttons 92 high.
        float y = -262f - row * 112f;
        var button = Ui.Button(name, root, new Vector2(0f, 1f), new Vector2(64f, y), new Vector2(420f, 92f), SpriteLibrary.RoundedPanel, color, onClick);
        button.Shortcut = key;
        var label = Ui.Label("caption", button.Transform, new Vector2(0f, 0.5f), new Vector2(26f, 13f), new Vector2(360f, 44f), caption, 34f, Paper);
        label.Bold = true;
        label.Alignment = TextAlign.MiddleLeft;
        // The texts lie over the button, so they let the pointer through to it.
        label.RaycastTarget = false;
        var small = Ui.Label("detail", button.Transform, new Vector2(0f, 0.5f), new Vector2(26f, -22f), new Vector2(360f, 26f), detail, 18f, Paper.WithAlpha(0.92f));
        small.Alignment = TextAlign.MiddleLeft;
        small.RaycastTarget = false;
        // Each row starts 0.1 after the one above: 0.15, 0.25, 0.35.
        Entrance(button.Owner.GetComponent<UiRect>()!, fromX: -520f, delay: 0.15f + 0.1f * row);
    }

    /// <summary>Slides an element in from the left: the scene puts it off screen, the effect brings it home.</summary>
    private static void Entrance(UiRect rect, float fromX, float delay)
    {
        var effect = rect.Owner.AddComponent<MoveEffect>();
        effect.moveOnx = true;
        // Record the resting place before the last line moves the rect; in the other order the
        // effect would end at the offset position.
        effect.coordinates = rect.AnchoredPosition;
        effect.time = 0.45f;
        effect.delyTime = delay;
        effect.easeType = TweenType.EaseOutBack;
        effect.loopType = TweenType.Once;
        // The offset is signed: negative starts to the left of the resting place, positive to the
        // right. Y stays as it was.
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X + fromX, rect.AnchoredPosition.Y);
    }

    private static void BuildLoadingPanel(Transform root, HomeScreen home)
    {
        var panel = Ui.BlockingPanel("loading panel", root, Ink.WithAlpha(0.92f));
        var caption = Ui.Label("loading", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 60f), "LOADING", 44f, Paper);
        caption.Bold = true;
        caption.CharacterSpacing = 6f;
        Ui.Image("bar frame", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(640f, 30f), SpriteLibrary.RoundedPanel, Steel);
        // The fill is 10 smaller than its frame each way, which leaves a rim of 5 all round. It
        // starts empty and grows horizontally with FillAmount.
        var fill = Ui.Image("bar fill", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(630f, 20f), SpriteLibrary.RoundedPanel, Toxic);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // The screen finds the panel as the bar's parent: keep the fill a direct child of it.
        home.loadingBarFill = fill.Owner;
        panel.Owner.SetActive(false);
    }
}
