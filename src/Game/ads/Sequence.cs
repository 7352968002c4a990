/// <summary>A network named in the advert order arrays.</summary>
public enum Sequence
{
    /// <summary>Ad network C.</summary>
    FB = 0,

    /// <summary>Ad network A.</summary>
    Admob = 1,

    /// <summary>Ad network B.</summary>
    VideoNetwork = 2,
}
