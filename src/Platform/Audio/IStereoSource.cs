namespace MutantSiege.Platform;

/// <summary>Makes the next frames of a stereo stream when the sound device asks for them.</summary>
public interface IStereoSource
{
    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames, overwriting it.</summary>
    void Render(Span<float> stereo);
}
