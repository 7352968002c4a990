using MutantSiege.Platform;
using Xunit;
using static MutantSiege.Game.Tests.Menus.LevelSelectionFixture;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>How many pages the stored progress opens, which page shows first and how each level's button looks.</summary>
public class LevelSelectionPagesTests
{
    // Children 0 to 5 of a button that are on: cleared (with its number and stars), next to play, locked.
    private const string ClearedLook = "100101";
    private const string NextLook = "010100";
    private const string LockedLook = "001010";

    [Theory]
    [InlineData(0, 1, 0)]    // nothing stored: one page, level 1 next
    [InlineData(-3, 1, 0)]   // a stored count below 0 opens nothing either
    [InlineData(6, 1, 0)]
    [InlineData(7, 1, 0)]    // exactly half a page adds no page
    [InlineData(8, 2, 0)]    // one more adds the second page, still showing the first
    [InlineData(13, 2, 0)]
    [InlineData(14, 2, 1)]   // a whole page: the second page shows, its first button next
    [InlineData(21, 2, 1)]
    [InlineData(22, 3, 1)]
    [InlineData(28, 3, 2)]
    [InlineData(100, 8, 7)]
    public void Progress_opens_pages_and_shows_the_page_of_the_next_level(int cleared, int pages, int shown)
    {
        using var f = new LevelSelectionFixture(cleared);
        f.Settle();

        Assert.Equal(pages, f.PageCount);
        Assert.Equal(pages, f.Indicators.ChildCount);
        Assert.Equal(shown, f.Screen.index);
        Assert.Equal(shown, f.Screen.lstIndex);
        for (int p = 0; p < pages; p++)
        {
            Assert.Equal(p == shown ? 60f : 2500f, f.PageX(p));
            Assert.Same(p == shown ? f.Screen.onBtnSprite : f.Screen.offBtnSprite, f.IndicatorSprite(p));
        }

        int next = Math.Max(cleared, 0);
        var items = f.Items();
        Assert.Equal(pages * PerPage, items.Count);
        for (int n = 0; n < items.Count; n++)
        {
            string look = n < next ? ClearedLook : n == next ? NextLook : LockedLook;
            Assert.True(look == Children(items[n]), $"level {n}: {Children(items[n])}, expected {look}");
            if (n <= next) Assert.Equal((n + 1).ToString(), TextOf(items[n]));
        }
        Assert.Equal(shown, items[next].Parent!.Parent!.SiblingIndex);

        bool arrows = pages > 1;
        Assert.Equal(arrows, f.Screen.leftBtn!.Owner.ActiveSelf);
        Assert.Equal(arrows, f.Screen.RightBtn!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_next_level_carries_the_highlight_a_black_number_and_the_only_listener_of_its_row()
    {
        using var f = new LevelSelectionFixture(16);
        f.Settle();
        var items = f.Items();
        var next = items[16];

        Assert.Same(next.GetChild(1), f.Screen.btnEffect!.Parent);
        var effect = f.Screen.btnEffect.Owner.GetComponent<UiRect>()!;
        Assert.Equal(0f, effect.AnchoredX, 3);
        Assert.Equal(0f, effect.AnchoredY, 3);
        Assert.Equal(11f, next.GetChild(3).Owner.GetComponent<UiRect>()!.AnchoredY, 3);
        Assert.Equal(Color.Black, next.GetChild(3).Owner.GetComponent<TextGraphic>()!.Color);
        Assert.Equal(1, ButtonOf(next, 1)!.OnClick.ListenerCount);

        // Cleared buttons answer on their own background; locked ones answer nowhere.
        Assert.Equal(1, ButtonOf(items[3], 0)!.OnClick.ListenerCount);
        Assert.Equal(0, ButtonOf(items[17], 0)!.OnClick.ListenerCount);
        Assert.Equal(0, ButtonOf(items[17], 1)!.OnClick.ListenerCount);
        Assert.Null(ButtonOf(items[17], 2));
    }

    [Fact]
    public void Pages_and_rows_record_their_places_and_counts_copies_included()
    {
        using var f = new LevelSelectionFixture(30);
        f.Settle();

        Assert.Equal(PerPage, f.Screen.itemsPage!.totalItems);
        for (int p = 0; p < f.PageCount; p++)
        {
            var page = f.Pages.GetChild(p).Owner.GetComponent<LevelSelection.Page>()!;
            Assert.Equal(p, page.pageIndex);
            Assert.Equal(3, page.rowsHave);
            Assert.Equal(PerPage, page.totalItems);
            int[] sizes = [5, 4, 5];
            for (int r = 0; r < 3; r++)
            {
                var row = page.Transform.GetChild(r).Owner.GetComponent<LevelSelection.Row>()!;
                Assert.Equal(r, row.rowIndex);
                Assert.Equal(sizes[r], row.itemsHave);
            }
        }
    }

    [Theory]
    [InlineData(null, 0)]   // cleared without a stored rating: read as 0
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(9, 2)]      // out of range either way stays on a picture
    [InlineData(-2, 0)]
    public void A_cleared_level_shows_the_star_picture_of_its_rating(int? rating, int picture)
    {
        using var f = new LevelSelectionFixture(3, prefs =>
        {
            prefs.SetInt("levelStart0", 3);
            if (rating is int r) prefs.SetInt("levelStart1", r);
            prefs.SetInt("levelStart2", 1);
        });
        f.Settle();
        var items = f.Items();

        Assert.Same(f.Screen.starsSprites[picture], items[1].GetChild(5).Owner.GetComponent<Image>()!.Sprite);
        Assert.Same(f.Screen.starsSprites[2], items[0].GetChild(5).Owner.GetComponent<Image>()!.Sprite);
        Assert.Same(f.Screen.starsSprites[0], items[2].GetChild(5).Owner.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(600)] // some forty pages: the row squeezes, and the dots shrink with it
    public void Page_indicators_stand_side_by_side_without_touching(int cleared)
    {
        using var f = new LevelSelectionFixture(cleared);
        f.Settle();

        var rects = new List<UiRect>();
        for (int i = 0; i < f.Indicators.ChildCount; i++) rects.Add(f.Indicators.GetChild(i).Owner.GetComponent<UiRect>()!);
        for (int i = 1; i < rects.Count; i++)
        {
            float gap = rects[i].AnchoredX - rects[i - 1].AnchoredX;
            float halfWidths = 0.5f * (rects[i].SizeDelta.X * rects[i].LocalScale.X + rects[i - 1].SizeDelta.X * rects[i - 1].LocalScale.X);
            Assert.True(gap > halfWidths, $"indicator {i} at {rects[i].AnchoredX} touches the one at {rects[i - 1].AnchoredX}");
        }
        Assert.Equal(0f, rects[0].AnchoredX + rects[^1].AnchoredX, 3);
    }
}
