using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>A small label of the weapon panel.</summary>
public sealed class SmallTile : Component
{
    public Text? textBox;

    public bool placeholderTile;

    /// <summary>With <paramref name="placeholder"/>, shows <paramref name="text"/>; otherwise empties the label and marks the tile as a placeholder.</summary>
    public void ConfigureFor(string text, bool placeholder)
    {
        if (placeholder)
        {
            Show(text);
            return;
        }

        placeholderTile = true;
        Show("");
    }

    /// <summary>Empties the label and clears the placeholder mark.</summary>
    public void CleanItem()
    {
        Show("");
        placeholderTile = false;
    }

    /// <summary>Shows or hides the label's object.</summary>
    public void SetActiveSafely(bool value)
    {
        if (textBox.IsAlive())
        {
            textBox.SceneObject.SetActive(value);
        }
    }

    private void Show(string text)
    {
        if (textBox.IsAlive())
        {
            textBox.Value = text;
        }
    }
}
