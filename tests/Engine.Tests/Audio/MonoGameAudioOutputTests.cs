using Deepwake.Engine.Audio;
using Deepwake.Engine.Backends.MonoGame;

namespace Deepwake.Engine.Tests.Audio;

public class MonoGameAudioOutputTests
{
    [Fact]
    public void Output_PlaysOrFallsBackToSilence_WithoutThrowing()
    {
        using var mixer = new AudioMixer(new MonoGameAudioOutput());
        var output = (MonoGameAudioOutput)mixer.Output;
        var handle = mixer.Play(AudioTestData.Constant(AudioFormat.SampleRate / 100));

        for (int frame = 0; frame < 10; frame++)
            mixer.Update(1f / 60f);

        // Without a sound device this machine runs silent; with one, the stream has been fed.
        Assert.Equal(output.IsAudible, output.FailureReason is null);
        Assert.False(mixer.IsPlaying(handle));
    }
}
