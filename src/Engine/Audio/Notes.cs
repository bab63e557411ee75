namespace Deepwake.Engine.Audio;

/// <summary>Note names ("C4", "F#2", "Bb3"; A4 = 440 Hz) and their frequencies.</summary>
public static class Notes
{
    /// <summary>Frequency in Hz of a MIDI note number (69 = A4).</summary>
    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Reads a note name into a MIDI note number; false when it is not one.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int midiNote)
    {
        midiNote = 0;
        if (text.Length < 2)
        {
            return false;
        }

        var semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        var i = 1;
        if (text[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (text[i] == 'b')
        {
            semitone--;
            i++;
        }
        if (!int.TryParse(text[i..], System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
        {
            return false;
        }

        midiNote = (octave + 1) * 12 + semitone;
        return midiNote is >= 0 and <= 127;
    }
}
