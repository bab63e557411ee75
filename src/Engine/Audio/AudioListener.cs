namespace Deepwake.Engine.Audio;

/// <summary>
/// Where positional sounds are heard from: put it on the camera. Every frame, just before the mix, the mixer's
/// <see cref="AudioMixer.ListenerPosition"/> is set to this object's position. With several enabled, the most
/// recently enabled one is heard from.
/// </summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => World.GetService<AudioSourceSystem>().AddListener(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.GetService<AudioSourceSystem>().RemoveListener(this);
}
