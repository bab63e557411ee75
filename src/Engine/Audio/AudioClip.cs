namespace Deepwake.Engine.Audio;

/// <summary>A named mono sound held in memory as float samples in [-1, 1] at <see cref="AudioFormat.SampleRate"/>.</summary>
public sealed class AudioClip
{
    internal readonly float[] Data;

    /// <summary>Wraps <paramref name="samples"/> (the clip takes ownership of the array).</summary>
    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Data = samples;
    }

    /// <summary>Name the clip is found by, e.g. "pistol_shot".</summary>
    public string Name { get; }

    /// <summary>The samples, one per frame.</summary>
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>Number of frames.</summary>
    public int FrameCount => Data.Length;

    /// <summary>Length in seconds when played at pitch 1.</summary>
    public float Length => Data.Length / (float)AudioFormat.SampleRate;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
