using System.Globalization;
using MutantSiege.Platform;

namespace LevelSelection;

/// <summary>
/// The level selection screen: numbered level buttons on pages that slide sideways. The scene holds one page;
/// a copy is added for about every page's worth of cleared levels. A cleared or the next level's button stores the
/// level mode and the level and loads the play scene behind a loading bar; the back button returns home.
/// </summary>
public sealed class LevelSelection : Component
{
    // Horizontal anchored positions of a page: at rest on screen, and waiting off to either side.
    private const float PageRest = 60f;
    private const float OffRight = 2500f;
    private const float OffLeft = -2500f;

    private const float EffectGlide = 0.1f;
    private const float PageSlide = 0.5f;

    /// <summary>Star pictures of cleared levels, at least three: one, two and three stars.</summary>
    public Sprite[] starsSprites = [];
    public SceneObject pageParent = null!;
    public SceneObject? indicatorEffect;
    public SceneObject? loadingPanel;
    public Transform PageIndicators = null!;
    public Transform? btnEffect;
    public Sprite? offBtnSprite;
    public Sprite? onBtnSprite;
    public Button? leftBtn;
    public Button? RightBtn;
    public AudioSource? pageAudio;
    public AudioSource? clickLvl;
    public Image? loadingBarFill;

    /// <summary>The page the scene holds, whose button count is every page's.</summary>
    public Page? itemsPage { get; private set; }

    /// <summary>The page the arrow buttons count from.</summary>
    public int index { get; private set; }

    /// <summary>The page last brought on screen.</summary>
    public int lstIndex { get; private set; }

    private int PageCount => pageParent.Transform.ChildCount;

    protected override void OnStart()
    {
        AdManager.Instance?.DestroyBanner();
        AdManager.Instance?.LoadAndShowBannerAdBotom();

        var pages = pageParent.Transform;
        var template = pages.GetChild(0).Owner;
        itemsPage = template.GetComponent<Page>();
        var templateIndicator = PageIndicators.GetChild(0).Owner;

        // A count below 0 reads as no progress at all: level 1 stays open rather than leaving nothing to play.
        int cleared = ProgressKeys.ReadClearedLevel(Engine.Prefs);
        int perPage = itemsPage?.totalItems ?? 0;
        if (cleared > 0 && perPage > 0)
        {
            float f = (float)cleared / (float)perPage;
            index = (int)f;
            // Exactly half a page more does not open a page yet.
            int toAdd = index + (f - index > 0.5f ? 1 : 0);
            for (int i = 0; i < toAdd; i++)
            {
                Objects.Clone(template, pages);
                ListenToIndicator(Objects.Clone(templateIndicator, PageIndicators));
            }
        }
        else if (cleared > 0)
        {
            Log.Error("level selection: the page in the scene holds no level buttons");
        }
        ListenToIndicator(templateIndicator);

        int level = 0;
        for (int p = 0; p < pages.ChildCount; p++)
        {
            var page = pages.GetChild(p);
            for (int r = 0; r < page.ChildCount; r++)
            {
                var row = page.GetChild(r);
                for (int i = 0; i < row.ChildCount; i++) SetItem(row.GetChild(i), level++, cleared);
            }
        }

        bool paged = pages.ChildCount > 1;
        leftBtn?.Owner.SetActive(paged);
        RightBtn?.Owner.SetActive(paged);

        lstIndex = index;
        StartTask(SetCurrentPage(false, index, index, false, true));
    }

    private void ListenToIndicator(SceneObject indicator)
    {
        var button = indicator.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        // The page is the indicator's place among its siblings when it is clicked.
        var t = indicator.Transform;
        button.OnClick.AddListener(() => OnIndicatorBtnClick(t.SiblingIndex));
    }

    private void SetItem(Transform t, int level, int cleared)
    {
        var item = t.Owner.GetComponent<Item>();
        if (t.ChildCount < 6 || item == null) return;
        if (level < cleared)
        {
            Show(t, on0: true, on1: false, on2: false, on4: false);
            var stars = t.GetChild(5).Owner.GetComponent<Image>();
            if (stars != null && starsSprites.Length > 0)
                stars.Sprite = starsSprites[StarPicture(ProgressKeys.ReadStars(Engine.Prefs, level))];
            SetText(t, level + 1, null);
            Listen(t.GetChild(0), item);
        }
        else if (level == cleared)
        {
            Show(t, on0: false, on1: true, on2: false, on4: false);
            t.GetChild(5).Owner.SetActive(false);
            var activeBg = t.GetChild(1);
            var effect = btnEffect?.Owner.GetComponent<UiRect>();
            if (effect != null)
            {
                effect.SetParent(activeBg, keepScreenPlace: true);
                Tween.MoveX(effect, 0f, EffectGlide);
                Tween.MoveY(effect, 0f, EffectGlide);
            }
            var textRect = t.GetChild(3).Owner.GetComponent<UiRect>();
            if (textRect != null) Tween.MoveY(textRect, 11f, EffectGlide);
            SetText(t, cleared + 1, Color.Black);
            Listen(activeBg, item);
        }
        else
        {
            Show(t, on0: false, on1: false, on2: true, on4: true);
            t.GetChild(3).Owner.SetActive(false);
            t.GetChild(5).Owner.SetActive(false);
        }
    }

    private static void Show(Transform item, bool on0, bool on1, bool on2, bool on4)
    {
        item.GetChild(0).Owner.SetActive(on0);
        item.GetChild(1).Owner.SetActive(on1);
        item.GetChild(2).Owner.SetActive(on2);
        item.GetChild(4).Owner.SetActive(on4);
    }

    private static void SetText(Transform item, int shown, Color? color)
    {
        var text = item.GetChild(3).Owner.GetComponent<TextGraphic>();
        if (text == null) return;
        text.Text = shown.ToString(CultureInfo.InvariantCulture);
        if (color is Color c) text.Color = c;
    }

    private void Listen(Transform background, Item item)
    {
        var button = background.Owner.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => OnLevelBtnClick(item));
    }

    /// <summary>
    /// The picture of a stored rating: a win stores 1 to 3 stars, shown as pictures 0 to 2 (one, two, three stars),
    /// so two and three stars never look the same; a cleared level with no rating stored reads 0 and shows the first.
    /// </summary>
    private int StarPicture(int rating) => Math.Clamp(rating - 1, 0, Math.Min(2, starsSprites.Length - 1));

    public void OnLevelBtnClick(Item level)
    {
        clickLvl?.Play();
        ProgressKeys.SelectLevel(Engine.Prefs, GetSelectedLevel(level));
        loadingPanel?.SetActive(true);
        StartTask(LoadAsinc(SceneIndex.Play));
    }

    /// <summary>
    /// The level a button stands for: its page, then the first level of its row (rows start at 0, 5 and 9, which
    /// is why a page's first two rows hold 5 and 4 buttons), then its place in the row.
    /// </summary>
    private int GetSelectedLevel(Item item)
    {
        // A button fills in its place up to two seconds after the screen opens; until then its record reads as the
        // first button of its page. A player quick on Enter must still get the level the button shows.
        if (!item.IsFilled) item.FillData();
        var page = item.Transform.Parent?.Parent;
        int p = page?.SiblingIndex ?? 0;
        var info = item.info;
        int rowStart = info.parentIndex switch
        {
            0 => 0,
            1 => 5,
            2 => 9,
            _ => 0,
        };
        return p * (itemsPage?.totalItems ?? 0) + rowStart + info.ItemIndex;
    }

    public void OnIndicatorBtnClick(int index)
    {
        if (index == lstIndex) return;
        Log.Info("indexc " + index.ToString(CultureInfo.InvariantCulture));
        this.index = index;
        StartTask(SetCurrentPage(false, lstIndex, index, true, false));
    }

    /// <summary>Shows the next page (or the first after the last); it comes in from the right.</summary>
    public void LeftBtnClick()
    {
        index = index + 1 >= PageCount ? 0 : index + 1;
        StartTask(SetCurrentPage(false, 0, index, false, false));
    }

    /// <summary>Shows the previous page (or the last before the first); it comes in from the left.</summary>
    public void RightBtnclick()
    {
        index = index - 1 < 0 ? PageCount - 1 : index - 1;
        StartTask(SetCurrentPage(true, 0, index, false, false));
    }

    public void BackBtnClick() => Scenes.Load(SceneIndex.Home);

    private IEnumerator<Wait> SetCurrentPage(bool isRight, int lastPage, int page, bool isIndicatorBtn, bool isFirst)
    {
        yield return Wait.NextFrame;

        int count = PageCount;
        var effect = indicatorEffect?.GetComponent<UiRect>();
        if (effect != null && page < PageIndicators.ChildCount)
        {
            effect.SetParent(PageIndicators.GetChild(page), keepScreenPlace: true);
            Tween.MoveX(effect, 0f, EffectGlide);
            Tween.MoveY(effect, 0f, EffectGlide);
        }

        if (isFirst)
        {
            for (int i = 0; i < count; i++)
            {
                if (i == page) SetIndicator(i, onBtnSprite);
                else MovePage(i, OffRight, EffectGlide);
            }
            yield break;
        }

        if (!isIndicatorBtn)
        {
            SetArrowsInteractable(false);
            int last = page - 1 < 0 ? count - 1 : page - 1;
            int next = page + 1 == count ? 0 : page + 1;
            MovePage(page, isRight ? OffLeft : OffRight, 0f);
            yield return Wait.Seconds(0.1f);
            MovePage(page, PageRest, PageSlide);
            if (isRight)
            {
                MovePage(next, OffRight, PageSlide);
                SetIndicator(next, offBtnSprite);
            }
            else
            {
                MovePage(last, OffLeft, PageSlide);
                SetIndicator(last, offBtnSprite);
            }
            SetIndicator(page, onBtnSprite);
            lstIndex = page;
            yield return Wait.Seconds(0.2f);
            pageAudio?.Play();
            SetArrowsInteractable(true);
            yield break;
        }

        MovePage(page, OffLeft, 0f);
        yield return Wait.Seconds(0.1f);
        MovePage(page, PageRest, PageSlide);
        MovePage(lastPage, OffRight, PageSlide);
        SetIndicator(lastPage, offBtnSprite);
        SetIndicator(page, onBtnSprite);
        lstIndex = page;
    }

    private void MovePage(int page, float x, float time)
    {
        var rect = pageParent.Transform.GetChild(page).Owner.GetComponent<UiRect>();
        if (rect != null) Tween.MoveX(rect, x, time);
    }

    private void SetIndicator(int page, Sprite? sprite)
    {
        if (page >= PageIndicators.ChildCount) return;
        var image = PageIndicators.GetChild(page).Owner.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    private void SetArrowsInteractable(bool interactable)
    {
        if (leftBtn != null) leftBtn.Interactable = interactable;
        if (RightBtn != null) RightBtn.Interactable = interactable;
    }

    private IEnumerator<Wait> LoadAsinc(int i)
    {
        yield return Wait.Seconds(1f);
        var load = Scenes.LoadAsync(i);
        load.AllowSceneActivation = false;
        while (true)
        {
            if (load.IsDone)
            {
                load.AllowSceneActivation = true;
                yield break;
            }
            Log.Info(load.Progress.ToString(CultureInfo.InvariantCulture));
            if (loadingBarFill != null) loadingBarFill.FillAmount = load.Progress;
            if (load.Progress >= AsyncLoad.HeldProgress) load.AllowSceneActivation = true;
            yield return Wait.NextFrame;
        }
    }
}
