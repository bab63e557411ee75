using Deepwake.Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Deepwake.Engine.Backends.MonoGame;

/// <summary>
/// Streams the mix to the sound device through one <see cref="DynamicSoundEffectInstance"/>, topped up on the
/// main thread each frame so that a few short buffers stay queued. When there is no device, or the device
/// fails later, it falls back to silent output for good and says why in <see cref="FailureReason"/>.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly SilentAudioOutput _silent = new();
    private readonly float[] _mix;
    private readonly byte[][] _buffers;
    private readonly int _queuedBuffers;
    private DynamicSoundEffectInstance? _instance;
    private int _nextBuffer;

    /// <summary>Opens the stream: buffers of <paramref name="bufferFrames"/> frames (512 ≈ 11.6 ms), keeping <paramref name="queuedBuffers"/> queued.</summary>
    public MonoGameAudioOutput(int bufferFrames = 512, int queuedBuffers = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 64);
        ArgumentOutOfRangeException.ThrowIfLessThan(queuedBuffers, 2);
        _queuedBuffers = queuedBuffers;
        _mix = new float[bufferFrames * AudioFormat.OutputChannels];
        // Two more buffers than are ever queued, so none is rewritten while the device may still read it.
        _buffers = new byte[queuedBuffers + 2][];
        for (var i = 0; i < _buffers.Length; i++)
        {
            _buffers[i] = new byte[bufferFrames * AudioFormat.OutputChannels * sizeof(short)];
        }

        try
        {
            _instance = new DynamicSoundEffectInstance(AudioFormat.SampleRate, AudioChannels.Stereo);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public bool IsAudible => _instance is not null;

    /// <summary>Why the output runs silent (no sound device, driver failure), or null while it plays.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Buffers handed to the device so far.</summary>
    internal long BuffersSubmitted { get; private set; }

    /// <summary>Frames mixed and dropped by the silent fallback so far.</summary>
    internal long SilentFramesMixed => _silent.FramesMixed;

    /// <inheritdoc />
    public void Pump(AudioMixer mixer, float deltaSeconds)
    {
        if (_instance is not { } instance)
        {
            _silent.Pump(mixer, deltaSeconds);
            return;
        }
        try
        {
            // Retires played buffers; the game loop does this too, and doing it twice is harmless.
            FrameworkDispatcher.Update();
            // Bounded, in case a backend is slow to count what was just queued.
            for (var i = 0; i < _queuedBuffers && instance.PendingBufferCount < _queuedBuffers; i++)
            {
                mixer.Mix(_mix);
                var buffer = _buffers[_nextBuffer];
                _nextBuffer = (_nextBuffer + 1) % _buffers.Length;
                Convert(_mix, buffer);
                instance.SubmitBuffer(buffer, 0, buffer.Length);
                BuffersSubmitted++;
            }
            if (instance.State != SoundState.Playing)
            {
                instance.Play();
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        var instance = _instance;
        _instance = null;
        if (instance is null)
        {
            return;
        }

        try
        {
            instance.Stop();
            instance.Dispose();
        }
        catch (Exception)
        {
            // The device is going away with the game; there is nothing left to save.
        }
    }

    private void Fail(Exception e)
    {
        FailureReason = e is NoAudioHardwareException
            ? "No audio hardware: running silent."
            : $"Audio output failed ({e.GetType().Name}: {e.Message}): running silent.";
        var instance = _instance;
        _instance = null;
        try
        {
            instance?.Dispose();
        }
        catch (Exception)
        {
            // Already broken; silence is the fallback either way.
        }
    }

    private static void Convert(ReadOnlySpan<float> mix, Span<byte> bytes)
    {
        for (var i = 0; i < mix.Length; i++)
        {
            var value = (short)(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
        }
    }
}
