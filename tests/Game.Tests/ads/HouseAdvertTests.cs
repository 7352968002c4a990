/*
 * Checks the adverts in AdSettings.HouseAdverts twice: as data against the gun table, and as drawn
 * objects in a running engine. The drawing tests put a single creative in the engine's
 * AdCreatives, load and show it through the manager, run five frames and then search the engine's
 * objects by name.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>The game's own adverts say only what is true of the game, and draw no button that leads nowhere.</summary>
public sealed class HouseAdvertTests
{
    [Fact]
    public void A_gun_advert_names_a_gun_of_the_table_with_its_own_words_and_price()
    {
        var gunAdverts = AdSettings.HouseAdverts.Where(a => a.Poster != null).ToList();
        Assert.NotEmpty(gunAdverts);
        foreach (var advert in AdSettings.HouseAdverts)
        {
            // Matches on the gun's upper-cased name. No match gives null, and two guns of one name
            // would throw.
            var gun = GunCatalog.All.SingleOrDefault(g => g.Record.name.ToUpperInvariant() == advert.Headline);
            if (advert.Poster == null)
            {
                // A mode's advert: a picture of the mode, and no gun named anywhere in it.
                Assert.Null(gun);
                Assert.StartsWith("mode-", advert.Picture);
                continue;
            }
            Assert.NotNull(gun);
            Assert.True(gun!.Record.avaialbal, gun.Key);
            // Same compares references, so Silhouette has to hand out one shared object per shape.
            Assert.Same(GunModels.Silhouette(gun.Shape), advert.Poster);
            // The price is stored as text and must parse as an int; 1234 would read "1,234 coins
            // in the weapon store."
            Assert.Equal($"{gun.Record.gunDiscription} {MoneyFormat.Format(int.Parse(gun.Record.gunPrice))} coins in the weapon store.", advert.Body);
        }
    }

    public static TheoryData<int> Adverts()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AdSettings.HouseAdverts.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Adverts))]
    public void No_house_advert_draws_a_call_to_action_on_its_page_or_its_banner(int advert)
    {
        using var f = new AdFixture();
        var creatives = AdCreatives.Of(f.Engine);
        // With the other creatives gone, the page and the banner can only draw on the advert under
        // test.
        creatives.Clear();
        creatives.Add(AdSettings.HouseAdverts[advert]);
        f.LoadEverything();
        f.Manager.LoadAndShowBannerAdBotom();
        f.Manager.ShowInterstitialAd();
        f.Frames(5);

        // Without a page and a banner on screen, the searches for a missing button would pass on
        // nothing.
        Assert.NotNull(f.Display.Page);
        Assert.NotEmpty(f.Display.Banners);
        var labels = new List<TextLabel>();
        f.Engine.FindAll(labels);
        Assert.Contains(labels, l => l.Text == AdSettings.HouseAdverts[advert].Headline);
        var buttons = new List<Button>();
        f.Engine.FindAll(buttons);
        Assert.DoesNotContain(buttons, b => b.Owner.Name == "call to action");
        var images = new List<Image>();
        f.Engine.FindAll(images);
        Assert.DoesNotContain(images, i => i.Owner.Name == "call to action");
    }

    [Fact]
    public void An_advert_that_names_a_call_to_action_still_gets_its_button()
    {
        using var f = new AdFixture();
        var creatives = AdCreatives.Of(f.Engine);
        creatives.Clear();
        // The counterpart of the test above: it proves that a button, when drawn, does carry the
        // name searched for.
        creatives.Add(new AdCreative { Headline = "ELSEWHERE", Body = "A network's own advert.", CallToAction = "Install" });
        f.LoadEverything();
        f.Manager.ShowInterstitialAd();
        f.Frames(5);

        var buttons = new List<Button>();
        f.Engine.FindAll(buttons);
        Assert.Contains(buttons, b => b.Owner.Name == "call to action");
    }
}
