/*
 * Turns a recipe into one buffer of samples in two passes. Render sizes the buffer from the
 * recipe's length and has RenderLayer add each layer into it, then applies the recipe's volume and
 * clamps. Within a layer every sample goes through oscillator, envelope, filter, drive and crush
 * in that order, while FrequencyAt supplies the pitch at the slower control rate. Layers share
 * only the buffer; oscillator, filter and crush state start afresh for each.
 */
namespace Deepwake.Engine.Audio;

/// <summary>Renders sound recipes to clips. Deterministic: a recipe always renders the same samples.</summary>
public static class SoundSynthesizer
{
    // Pitch, duty, vibrato and filter move at this control rate; 16 samples is well under a millisecond.
    private const int ControlInterval = StateVariableFilter.UpdateInterval;

    /// <summary>Renders <paramref name="recipe"/> into a clip of the same name.</summary>
    public static AudioClip Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        // At least one sample is allocated, so a recipe with no layers or no length still gives a
        // non-empty, silent clip.
        var samples = new float[Math.Max(1, (int)MathF.Round(recipe.Length * AudioFormat.SampleRate))];
        for (var i = 0; i < recipe.Layers.Count; i++)
        {
            RenderLayer(recipe.Layers[i], LayerSeed(recipe.Seed, i), samples);
        }

        var volume = recipe.Volume;
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping waits until all layers are summed and scaled, so a sum of 1.5 at volume 0.5
            // survives as 0.75 instead of being cut to 0.5.
            samples[i] = Math.Clamp(samples[i] * volume, -1f, 1f);
        }

        return new AudioClip(recipe.Name, samples);
    }

    /// <summary>
    /// Mixes the layer index into the seed so that noise layers of one recipe draw different
    /// sequences. Zero is replaced because the oscillator's xorshift generator could never leave
    /// it.
    /// </summary>
    private static uint LayerSeed(uint seed, int layer)
    {
        var x = seed * 0x9E3779B1u + (uint)layer * 0x85EBCA77u + 0x165667B1u;
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        return x == 0 ? 1u : x;
    }

    private static void RenderLayer(SynthLayer layer, uint seed, Span<float> output)
    {
        const float dt = 1f / AudioFormat.SampleRate;
        var start = (int)MathF.Round(layer.Start * AudioFormat.SampleRate);
        // Start and length are rounded separately and can overshoot the buffer: 1.6 + 1.6 samples
        // round to 2 + 2 = 4, but the total rounds to 3.
        var count = Math.Min((int)MathF.Round(layer.Envelope.Length * AudioFormat.SampleRate), output.Length - start);
        // A tone without a frequency (a layer built in code with no pitch) has nothing to play.
        if (count <= 0 || (layer.Wave != Waveform.Noise && !(layer.Pitch.From > 0 && layer.Pitch.To > 0)))
        {
            return;
        }

        var length = layer.Envelope.Length;
        var slideTime = layer.Pitch.Time > 0 ? layer.Pitch.Time : length;
        var filterSettings = layer.Filter;
        var filtered = filterSettings.Type != FilterType.None;
        var oscillator = new Oscillator(layer.Wave, seed);
        var filter = new StateVariableFilter();
        var white = layer.Wave == Waveform.Noise && layer.Pitch.From <= 0;
        // Scales the soft clip so that an input of 1 still comes out as 1; zero doubles as the
        // "off" mark.
        var driveNorm = layer.Drive > 0 ? 1f / MathF.Tanh(layer.Drive) : 0f;
        var crushSteps = layer.Crush.Bits > 0 ? MathF.Pow(2f, layer.Crush.Bits - 1) : 0f;
        var crushIncrement = layer.Crush.Rate > 0 ? layer.Crush.Rate / (double)AudioFormat.SampleRate : 0;
        // Starting at 1 makes the first sample get captured at once; from 0 the layer would open
        // with held silence.
        double crushPhase = 1;
        float crushHeld = 0;

        double increment = 0;
        var duty = layer.Duty;
        var target = output.Slice(start, count);
        for (var i = 0; i < count; i++)
        {
            var time = i * dt;
            var level = layer.Envelope.LevelAt(time);
            // True at i = 0, so increment and cutoff are set before the oscillator and filter
            // first run.
            if (i % ControlInterval == 0)
            {
                var progress = time / length;
                duty = layer.Duty + (layer.DutyEnd - layer.Duty) * progress;
                // An increment of 1 wraps the noise phase on every sample, drawing a new value
                // each time.
                increment = white ? 1.0 : FrequencyAt(layer, time, slideTime) / AudioFormat.SampleRate;
                if (filtered)
                {
                    // Sweeps by equal ratios: 400 to 1600 Hz passes 800 Hz halfway.
                    var cutoff = filterSettings.Cutoff * MathF.Pow(filterSettings.CutoffEnd / filterSettings.Cutoff, progress);
                    if (filterSettings.EnvelopeOctaves != 0)
                    {
                        cutoff *= MathF.Pow(2f, filterSettings.EnvelopeOctaves * level);
                    }

                    filter.SetCutoff(cutoff, filterSettings.Resonance);
                }
            }

            var x = oscillator.Next(increment, duty) * level;
            if (filtered)
            {
                x = filter.Process(x, filterSettings.Type);
            }

            if (driveNorm > 0)
            {
                x = MathF.Tanh(x * layer.Drive) * driveNorm;
            }

            if (crushIncrement > 0)
            {
                crushPhase += crushIncrement;
                if (crushPhase >= 1)
                {
                    crushPhase -= 1;
                    crushHeld = x;
                }
                x = crushHeld;
            }
            if (crushSteps > 0)
            {
                // With 4 bits, crushSteps is 8 and values snap to multiples of 1/8.
                x = MathF.Round(x * crushSteps) / crushSteps;
            }

            target[i] += x * layer.Volume;
        }
    }

    private static float FrequencyAt(SynthLayer layer, float time, float slideTime)
    {
        var pitch = layer.Pitch;
        // Capped at 1, so the pitch stays at its end frequency once the slide is over.
        var u = MathF.Min(time / slideTime, 1f);
        var frequency = pitch.Curve == SlideCurve.Linear
            ? pitch.From + (pitch.To - pitch.From) * u
            : pitch.From * MathF.Pow(pitch.To / pitch.From, u);

        float semitones = 0;
        if (layer.Vibrato.Depth > 0)
        {
            semitones += layer.Vibrato.Depth * MathF.Sin(2 * MathF.PI * layer.Vibrato.Rate * time);
        }

        if (layer.Arpeggio is { } arpeggio)
        {
            var step = (int)(time * arpeggio.Rate);
            // With three steps, step 4 plays index 1 when looping and otherwise stays on index 2.
            var index = arpeggio.Loop ? step % arpeggio.Steps.Count : Math.Min(step, arpeggio.Steps.Count - 1);
            semitones += arpeggio.Steps[index];
        }
        return semitones == 0 ? frequency : frequency * MathF.Pow(2f, semitones / 12f);
    }
}
