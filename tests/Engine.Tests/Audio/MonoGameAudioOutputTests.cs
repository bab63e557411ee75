using Deepwake.Engine.Audio;
using Deepwake.Engine.Backends.MonoGame;

namespace Deepwake.Engine.Tests.Audio;

public class MonoGameAudioOutputTests
{
    [Fact]
    public void The_output_plays_or_falls_back_to_silence_without_throwing()
    {
        using var mixer = new AudioMixer(new MonoGameAudioOutput());
        var output = (MonoGameAudioOutput)mixer.Output;
        var handle = mixer.Play(AudioTestData.Constant(AudioFormat.SampleRate / 100));

        for (var frame = 0; frame < 10; frame++)
        {
            mixer.Update(1f / 60f);
        }

        Assert.False(mixer.IsPlaying(handle));
        if (output.IsAudible)
        {
            // With a sound device the stream is fed from the mix, a few buffers ahead, and nothing goes to silence.
            Assert.Null(output.FailureReason);
            Assert.True(output.BuffersSubmitted > 0);
            Assert.Equal(0, output.SilentFramesMixed);
        }
        else
        {
            // Without one it says why and mixes at the pace of real time, feeding nothing.
            Assert.EndsWith("running silent.", output.FailureReason);
            Assert.Equal(0, output.BuffersSubmitted);
            Assert.InRange(output.SilentFramesMixed, (10 * AudioFormat.SampleRate / 60) - 1, 10 * AudioFormat.SampleRate / 60);
        }
    }
}
