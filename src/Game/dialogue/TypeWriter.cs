using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Types a line into a label a character at a time: the whole line is set once and only the count of characters shown
/// moves, so typing makes no string per letter. The first character shows at once, then one each <see cref="Delay"/>.
/// Every step that shows a letter (not a space) plays the typing sound once.
/// </summary>
public sealed class TypeWriter
{
    private Text? _target;
    private string _line = "";
    private float _wait;

    /// <summary>Seconds between two characters.</summary>
    public float Delay { get; private set; }

    /// <summary>Characters shown so far.</summary>
    public int Shown { get; private set; }

    /// <summary>The line being typed, or the last one typed.</summary>
    public string Line => _line;

    /// <summary>Characters are still to come.</summary>
    public bool Typing => _target is not null && Shown < _line.Length;

    /// <summary>Starts typing <paramref name="line"/> into <paramref name="target"/>, shown empty for now.</summary>
    public void Begin(Text? target, string? line, float delay)
    {
        _target = target;
        _line = line ?? "";
        Delay = delay;
        Shown = 0;
        _wait = 0f;
        if (target is not null)
        {
            target.Value = _line;
            target.VisibleCharacters = 0;
        }
    }

    /// <summary>Moves the typing on by <paramref name="seconds"/>; true when a letter came, to play its sound.</summary>
    public bool Step(float seconds)
    {
        if (!Typing)
        {
            return false;
        }

        _wait -= seconds;
        var letter = false;
        while (_wait <= 0f && Shown < _line.Length)
        {
            letter |= !char.IsWhiteSpace(_line[Shown]);
            Shown++;
            _wait += Delay;
            if (Delay <= 0f)
            {
                Shown = _line.Length;
            }
        }

        _target!.VisibleCharacters = Shown;
        return letter;
    }

    /// <summary>Shows the rest of the line at once.</summary>
    public void Finish()
    {
        Shown = _line.Length;
        _target?.VisibleCharacters = int.MaxValue;
    }

    /// <summary>Stops typing and empties the label.</summary>
    public void Clear()
    {
        _line = "";
        Shown = 0;
        if (_target is not null)
        {
            _target.Value = "";
            _target.VisibleCharacters = int.MaxValue;
        }
    }

    /// <summary>Plays <paramref name="clip"/> for a typed letter on <paramref name="source"/>, when both are there.</summary>
    public static void Click(AudioClip? clip, AudioSource? source, float volume = 1f)
    {
        if (clip is not null && source is not null)
        {
            source.PlayOneShot(clip, volume);
        }
    }
}
