using MutantSiege.Platform;

/// <summary>Where the player looks from, and how far a count of mouse movement turns the view.</summary>
public static class PlayerView
{
    public static Transform EyeOf(SceneObject player)
    {
        var look = player.GetComponent<FirstPersonLook>();
        return look?.cameraPivot ?? player.Transform;
    }

    public static float DegreesPerCount(SceneObject player)
    {
        var look = player.GetComponent<FirstPersonLook>();
        return look != null && look.mouseSensitivity > 0f ? look.mouseSensitivity : 0.12f;
    }
}
