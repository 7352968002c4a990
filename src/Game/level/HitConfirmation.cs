using MutantSiege.Platform;

/// <summary>
/// The sounds that tell the player a shot told: a tick for a hit that hurt a mutant, a distinct one for a kill,
/// heard at the player rather than in the world, so they carry as far as the guns do. One of each a frame at most: a
/// shotgun's pellets into a crowd are one confirmation, not a dozen stacked.
/// </summary>
public sealed class HitConfirmation
{
    public float hitVolume = 0.55f;
    public float killVolume = 0.7f;

    private readonly Engine _engine;
    private long _hitFrame = -1, _killFrame = -1;

    private HitConfirmation(Engine engine) => _engine = engine;

    public static HitConfirmation Of(Engine engine) => engine.GetService(static e => new HitConfirmation(e));

    public void Hit()
    {
        long frame = _engine.Clock.FrameCount;
        if (frame == _hitFrame || frame == _killFrame) return;
        _hitFrame = frame;
        AudioMixer.Of(_engine).Play(SoundId.HitConfirm, hitVolume);
    }

    public void Kill()
    {
        long frame = _engine.Clock.FrameCount;
        if (frame == _killFrame) return;
        _killFrame = frame;
        AudioMixer.Of(_engine).Play(SoundId.KillConfirm, killVolume);
    }
}
