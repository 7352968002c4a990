using MutantSiege.Platform;

/// <summary>
/// Shows another object exactly while its own object is shown: a note that belongs with a panel, but is laid out
/// in another column of the screen.
/// </summary>
public class ShowsAlong : Component
{
    public SceneObject? companion;

    protected override void OnEnabled()
    {
        if (companion is { IsAlive: true }) companion.SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (companion is { IsAlive: true }) companion.SetActive(false);
    }
}
