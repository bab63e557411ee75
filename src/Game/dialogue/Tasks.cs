using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>One line of a character's conversation.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class dialog
#pragma warning restore CS8981
{
    /// <summary>The line, in every language.</summary>
    public LanguageText? dialogs;

    /// <summary>The diver speaks it (the left portrait), not the character.</summary>
    public bool SelfDialog;
}

/// <summary>One character's conversation and the task it offers at its end.</summary>
[DataAsset]
public sealed class Tasks
{
    public LanguageText? taskName;

    public int taskAwards;

    /// <summary>The offer, typed as the question.</summary>
    public LanguageText? taskDesc;

    public List<dialog> dialogs = new();

    /// <summary>The scene a taken task leads to.</summary>
    public int indexNextlevel;

    /// <summary>The character's portrait.</summary>
    public Sprite? Sp;

    /// <summary>
    /// What keeps the conversation from being played, or null: a line without words, no offer, no portrait, a scene
    /// that is not in <paramref name="scenes"/> (when given).
    /// </summary>
    public string? Problem(Scenes.SceneList? scenes)
    {
        if (dialogs.Count == 0)
        {
            return "it has no lines";
        }

        for (var i = 0; i < dialogs.Count; i++)
        {
            if (DialogText.IsEmpty(dialogs[i]?.dialogs))
            {
                return $"its line {i} has no words";
            }
        }

        if (DialogText.IsEmpty(taskDesc))
        {
            return "its offer (taskDesc) has no words";
        }

        if (Sp is null)
        {
            return "it has no portrait (Sp)";
        }

        return indexNextlevel < 0 || (scenes is not null && !scenes.Contains(indexNextlevel))
            ? $"its scene index {indexNextlevel} is not in the build list"
            : null;
    }
}

/// <summary>Whether a dialogue text has no words in the first language.</summary>
public static class DialogText
{
    public static bool IsEmpty(LanguageText? text) => text is null || text.Pick(0).Length == 0;
}
