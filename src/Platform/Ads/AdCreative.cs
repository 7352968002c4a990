namespace MutantSiege.Platform;

/// <summary>The kinds of advert a network shows.</summary>
public enum AdFormat { Banner, Interstitial, Video }

/// <summary>
/// One advert's content. The networks here serve the game's own house adverts, which the game registers at start;
/// the networks only choose among them.
/// </summary>
public sealed class AdCreative
{
    public string Headline = "";
    public string Body = "";
    /// <summary>What the advert's button says; empty draws no button, for an advert whose click leads nowhere.</summary>
    public string CallToAction = "";

    /// <summary>Background colour, 0xRRGGBBAA.</summary>
    public uint Colour = 0x1E2430FF;

    /// <summary>Colour of the headline, the progress bar and the call to action, 0xRRGGBBAA.</summary>
    public uint Accent = 0xF2B233FF;

    /// <summary>A picture the advert display knows by this name ("mode-open", "mode-levels"), or empty.</summary>
    public string Picture = "";

    /// <summary>A picture of what the advert sells, drawn in its poster in the accent colour; before <see cref="Picture"/>.</summary>
    public Sprite? Poster;
}

/// <summary>The house adverts the networks may serve.</summary>
public sealed class AdCreatives
{
    private static readonly AdCreative Fallback = new() { Headline = "Advert", Body = "An advert would play here." };

    private readonly List<AdCreative> _all = new();

    public static AdCreatives Of(Engine engine) => engine.GetService(static _ => new AdCreatives());

    public IReadOnlyList<AdCreative> All => _all;

    public void Add(AdCreative creative)
    {
        if (!_all.Contains(creative)) _all.Add(creative);
    }

    public void Clear() => _all.Clear();

    internal AdCreative Pick(AdFormat format, Random random) =>
        _all.Count == 0 ? Fallback : _all[random.Next(_all.Count)];
}
