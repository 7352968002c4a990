namespace MutantSiege.Platform;

/// <summary>What a <see cref="VoiceRenderer"/> did with its voices since it was made.</summary>
public struct VoiceStats
{
    public int Started;
    /// <summary>Starts refused: too quiet to hear, or quieter than every voice already playing when all are taken.</summary>
    public int Refused;
    /// <summary>Voices that faded out early, while still audible, to make room for a louder one.</summary>
    public int GaveWay;
    /// <summary>The largest jump to silence any voice left when it stopped (full scale is 1).</summary>
    public float LargestStep;
    /// <summary>Stops, early ends and give-ways that left a jump above <see cref="VoiceRenderer.AudibleStep"/>.</summary>
    public int AudibleSteps;
    /// <summary>Blocks whose making had to wait for the frame thread to finish starting, moving or stopping a voice.</summary>
    public int Waits;
    /// <summary>The longest such wait, in seconds.</summary>
    public float LongestWait;
    /// <summary>Starts, moves and stops of a voice that had to wait for a block being made.</summary>
    public int GameWaits;
    /// <summary>The longest such wait, in seconds.</summary>
    public float LongestGameWait;
}
