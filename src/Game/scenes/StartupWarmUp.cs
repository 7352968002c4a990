using MutantSiege.Platform;

/// <summary>
/// Work the first screen will need that can be done on another thread while the window opens: the serializer of the
/// gun records built and compiled (reading them at the first scene, writing them at the first save: some 50 ms
/// each otherwise, on the frame thread), and the pictures painted in code that the home screen and its adverts
/// show. Each piece is shared and made once, so whichever thread asks first does it and the other finds it made.
/// </summary>
public static class StartupWarmUp
{
    private static int _begun;

    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        _ = Task.Run(static () =>
        {
            string json = JsonRecords.Serialize(new VkCustomization.SaveAble { guns = [new VkCustomization.Gun()] });
            JsonRecords.Deserialize<VkCustomization.SaveAble>(json);
            foreach (var shape in Enum.GetValues<GunShape>()) GunModels.Silhouette(shape);
            _ = SpriteLibrary.RoundedPanel;
            _ = SpriteLibrary.RoundedFrame;
            _ = SpriteLibrary.Coin;
            _ = SpriteLibrary.Play;
        });
    }
}
