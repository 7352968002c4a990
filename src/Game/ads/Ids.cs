/// <summary>One network's ids, as the scene content gives them.</summary>
[Serializable]
public sealed class Ids
{
    /// <summary>A label for whoever edits the settings; no code reads it.</summary>
    public string name = "";
    public string appId = "";
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardedVideoId = "";
}
