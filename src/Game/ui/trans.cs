using Deepwake.Engine;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>Switches the tutorial off and goes back to the home menu.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class trans : Component
#pragma warning restore CS8981
{
    /// <summary>Prefix of the tutorial switch's settings key.</summary>
    public string switchTag = "Tutorials";

    public void dasf()
    {
        World.Settings.SetString(switchTag + Engine.UI.Toggle.TagKeySuffix, "false");
        SceneChanges.CreditsToMenu();
    }
}
