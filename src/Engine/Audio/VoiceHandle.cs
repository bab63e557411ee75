namespace Deepwake.Engine.Audio;

/// <summary>
/// Refers to one playing sound of an <see cref="AudioMixer"/>. Once the sound has ended, been stopped or had its
/// voice stolen, the handle is stale and every call made with it does nothing.
/// </summary>
/// <param name="Index">Voice slot.</param>
/// <param name="Generation">Which use of the slot; 0 is never valid.</param>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    /// <summary>A handle that refers to nothing (returned when nothing was played).</summary>
    public static VoiceHandle None => default;

    /// <summary>False for <see cref="None"/>; true does not mean the sound still plays (see <see cref="AudioMixer.IsPlaying"/>).</summary>
    public bool IsValid => Generation != 0;
}
