using MutantSiege.Platform;

/// <summary>
/// A screen's music: started when the screen opens, carried on without a restart when the next screen wants the same
/// track (the menus share one), replaced when it wants another (the arena's).
/// </summary>
public class SceneMusic : Component
{
    public SoundId music = SoundId.MenuMusic;
    public float volume = 0.45f;

    protected override void OnEnabled() => AudioMixer.Of(Engine).PlayMusic(music, volume);
}
