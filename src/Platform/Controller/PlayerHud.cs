using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The controller's own heads-up display: a crosshair that opens with the spread, a hit marker, the red pain flash,
/// the gun's name and ammunition, the reload bar and the hit points. Builds its own screen canvas when it starts.
/// </summary>
/// <remarks>Texts are rebuilt only when their numbers change, so a steady frame formats nothing.</remarks>
public class PlayerHud : Component
{
    public FpsPlayer? player;
    public PlayerWeaponSet? weapons;

    /// <summary>Drawn above the game's own HUD (the health bar and panels draw over it when higher).</summary>
    public int sortOrder = -10;

    public bool showHitPoints = true;
    public bool showCrosshair = true;

    public Color crosshairColor = new(1f, 1f, 1f, 0.85f);
    public Color hitMarkerColor = new(1f, 0.25f, 0.2f, 1f);
    public Color textColor = new(1f, 1f, 1f, 0.95f);
    public Color lowAmmoColor = new(1f, 0.45f, 0.3f, 1f);

    /// <summary>Pixels of crosshair gap per degree of spread, on the 1280×720 reference canvas.</summary>
    public float gapPerDegree = 9f;

    private Canvas? _canvas;
    private Image? _flash;
    private Image? _vignette;
    private readonly Image?[] _cross = new Image?[4];
    private readonly Image?[] _marker = new Image?[4];
    private UiText? _ammo;
    private UiText? _reserve;
    private UiText? _gunName;
    private UiText? _hitPoints;
    private Image? _reloadBar;
    private int _shownClip = int.MinValue, _shownReserve = int.MinValue, _shownHp = int.MinValue;
    private Weapon? _shownWeapon;

    public Canvas? Canvas => _canvas;

    /// <summary>The ammunition display as read ("12 / 48"), empty without a gun.</summary>
    public string AmmoText => _ammo == null || _ammo.Text.Length == 0 ? "" : _ammo.Text + " " + _reserve!.Text;

    public string HitPointsText => _hitPoints?.Text ?? "";

    /// <summary>Opacity of the hit marker now, 0 to 1.</summary>
    public float HitMarkerAlpha => _marker[0]?.Color.A ?? 0f;

    /// <summary>Opacity of the red pain flash now at the edges of the view, 0 to 1.</summary>
    public float PainFlashAlpha => _vignette?.Color.A ?? 0f;

    private static Sprite? _vignetteSprite;

    /// <summary>White, clear in the middle and thickening towards the edges; the image's colour tints it.</summary>
    private static Sprite Vignette
    {
        get
        {
            if (_vignetteSprite != null) return _vignetteSprite;
            const int size = 96;
            var sprite = new Sprite("pain vignette", size, size);
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float t = Math.Clamp((d - 0.3f) / 0.7f, 0f, 1f);
                sprite.SetPixel(x, y, new Color(1f, 1f, 1f, t * t * (3f - 2f * t)));
            }
            return _vignetteSprite = sprite;
        }
    }

    protected internal override void OnStart()
    {
        player ??= Engine.FindFirst<FpsPlayer>();
        weapons ??= player?.weaponSet ?? Engine.FindFirst<PlayerWeaponSet>();
        Build();
    }

    private void Build()
    {
        // A root of its own: a screen canvas must not follow the player's placement.
        var canvasObj = new SceneObject("PlayerHud");
        _canvas = canvasObj.AddComponent<Canvas>();
        _canvas.SortOrder = sortOrder;
        var root = canvasObj.Transform;

        // A faint red wash over the whole view and a stronger red at its edges.
        _flash = Ui.BlockingPanel("PainFlash", root, new Color(0.75f, 0f, 0f, 0f));
        _flash.RaycastTarget = false;
        _vignette = Ui.BlockingPanel("PainEdges", root, new Color(0.7f, 0f, 0f, 0f), Vignette);
        _vignette.RaycastTarget = false;

        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            bool vertical = i < 2;
            var img = Ui.Image("Cross" + i, root, centre, Vector2.Zero, vertical ? new Vector2(2f, 9f) : new Vector2(9f, 2f), null, crosshairColor);
            img.RaycastTarget = false;
            _cross[i] = img;
        }
        for (int i = 0; i < 4; i++)
        {
            var img = Ui.Image("HitMarker" + i, root, centre, Vector2.Zero, new Vector2(2.5f, 10f), null, hitMarkerColor.WithAlpha(0f));
            img.RaycastTarget = false;
            var r = img.Rect;
            float angle = 45f + 90f * i;
            float rad = angle * MathF.PI / 180f;
            // Four short strokes on the diagonals, pointing at the centre.
            r.AnchoredPosition = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 11f;
            r.Rotation = angle + 90f;
            _marker[i] = img;
        }

        var lowerRight = new Vector2(1f, 0f);
        // The clip in large type, the reserve beside it in smaller type; numbers come from a cache, so firing formats nothing.
        _reserve = Ui.Text("Reserve", root, lowerRight, new Vector2(-36f, 30f), new Vector2(110f, 36f), "", 26f, textColor.WithAlpha(0.8f));
        _reserve.Alignment = TextAlign.MiddleLeft;
        _ammo = Ui.Text("Ammo", root, lowerRight, new Vector2(-150f, 34f), new Vector2(140f, 48f), "", 40f, textColor);
        _ammo.Alignment = TextAlign.MiddleRight;
        _ammo.Bold = true;
        _gunName = Ui.Text("GunName", root, lowerRight, new Vector2(-36f, 82f), new Vector2(260f, 28f), "", 20f, textColor.WithAlpha(0.75f));
        _gunName.Alignment = TextAlign.MiddleRight;
        _reloadBar = Ui.Image("Reload", root, lowerRight, new Vector2(-36f, 22f), new Vector2(160f, 5f), null, textColor);
        _reloadBar.FillMethod = FillMethod.Horizontal;
        _reloadBar.RaycastTarget = false;
        _reloadBar.Color = textColor.WithAlpha(0f);

        var lowerLeft = new Vector2(0f, 0f);
        _hitPoints = Ui.Text("HitPoints", root, lowerLeft, new Vector2(36f, 34f), new Vector2(200f, 48f), "", 40f, textColor);
        _hitPoints.Alignment = TextAlign.MiddleLeft;
        _hitPoints.Bold = true;
        _hitPoints.Owner.SetActive(showHitPoints);
    }

    protected internal override void OnDestroyed()
    {
        if (_canvas != null && _canvas.Owner.IsAlive) Engine.Destroy(_canvas.Owner);
    }

    protected internal override void OnLateUpdate()
    {
        if (_canvas == null) return;
        var p = player;
        if (_flash != null && _vignette != null)
        {
            float a = p?.PainFlash ?? 0f;
            if (_vignette.Color.A != a)
            {
                _vignette.Color = _vignette.Color.WithAlpha(a);
                _flash.Color = _flash.Color.WithAlpha(a * 0.3f);
            }
        }
        if (p != null && showHitPoints && _hitPoints != null)
        {
            int hp = p.DisplayedHitPoints;
            if (hp != _shownHp)
            {
                _shownHp = hp;
                _hitPoints.Text = NumberText.Plus(hp);
                _hitPoints.Color = hp <= 25 ? lowAmmoColor : textColor;
            }
        }
        var set = weapons;
        var w = set?.CurrentWeapon;
        UpdateCrosshair(set, w);
        UpdateAmmo(w);
    }

    private void UpdateCrosshair(PlayerWeaponSet? set, Weapon? w)
    {
        bool show = showCrosshair && set != null && w != null && !(player?.IsDead ?? false) && !w.isMelee;
        float gap = 6f + (set?.CurrentSpread ?? 0f) * gapPerDegree;
        float alpha = show ? crosshairColor.A * (set!.IsSwitching ? 0.35f : 1f) : 0f;
        for (int i = 0; i < 4; i++)
        {
            var img = _cross[i];
            if (img == null) continue;
            img.Rect.AnchoredPosition = i switch
            {
                0 => new Vector2(0f, gap + 4.5f),
                1 => new Vector2(0f, -gap - 4.5f),
                2 => new Vector2(gap + 4.5f, 0f),
                _ => new Vector2(-gap - 4.5f, 0f),
            };
            if (img.Color.A != alpha) img.Color = crosshairColor.WithAlpha(alpha);
        }
        float marker = set?.HitMarker ?? 0f;
        for (int i = 0; i < 4; i++)
        {
            var img = _marker[i];
            if (img != null && img.Color.A != marker) img.Color = hitMarkerColor.WithAlpha(marker);
        }
    }

    private void UpdateAmmo(Weapon? w)
    {
        if (_ammo == null || _gunName == null || _reloadBar == null) return;
        // A dead player has no gun to count.
        if (player is { HasDied: true }) w = null;
        if (w != _shownWeapon)
        {
            _shownWeapon = w;
            _gunName.Text = w == null ? "" : w.displayName.Length > 0 ? w.displayName : w.Owner.Name;
            _shownClip = _shownReserve = int.MinValue;
        }
        if (w == null || w.isMelee)
        {
            if (_ammo.Text.Length > 0) _ammo.Text = "";
            if (_reserve!.Text.Length > 0) _reserve.Text = "";
            if (_reloadBar.Color.A != 0f) _reloadBar.Color = textColor.WithAlpha(0f);
            return;
        }
        if (w.clipRounds != _shownClip)
        {
            _shownClip = w.clipRounds;
            _ammo.Text = NumberText.Of(_shownClip);
            bool low = w.clipCapacity > 0 && _shownClip <= Math.Max(1, w.clipCapacity / 4);
            _ammo.Color = low ? lowAmmoColor : textColor;
        }
        if (w.reserveAmmo != _shownReserve)
        {
            _shownReserve = w.reserveAmmo;
            _reserve!.Text = NumberText.Slashed(_shownReserve);
        }
        // The bar stays in the tree and only shows while reloading: switching objects on and off costs more.
        bool reloading = w.IsReloading;
        float alpha = reloading ? textColor.A : 0f;
        if (_reloadBar.Color.A != alpha) _reloadBar.Color = textColor.WithAlpha(alpha);
        if (reloading) _reloadBar.FillAmount = w.ReloadProgress;
    }
}

/// <summary>Decimal texts of small numbers, made once each: a HUD counting rounds formats nothing while it plays.</summary>
internal static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] WithSlash = new string?[Cached];
    private static readonly string?[] WithPlus = new string?[Cached];

    public static string Of(int n) => Get(Plain, n, "");

    /// <summary>"/ 48": the reserve beside the clip.</summary>
    public static string Slashed(int n) => Get(WithSlash, n, "/ ");

    /// <summary>"+ 100": hit points.</summary>
    public static string Plus(int n) => Get(WithPlus, n, "+ ");

    private static string Get(string?[] cache, int n, string prefix)
    {
        if ((uint)n >= Cached) return prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cache[n] ??= prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
