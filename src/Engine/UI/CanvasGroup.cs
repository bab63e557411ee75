namespace Deepwake.Engine.UI;

/// <summary>
/// Fades, disables or lets the pointer through a whole UI subtree without deactivating it, so the widgets
/// keep running (a hidden on-screen stick still reads its fed input).
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity multiplied into every graphic below, 0 … 1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, the widgets below ignore pointer, keys and focus.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
