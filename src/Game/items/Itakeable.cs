namespace Deepwake.Game;

/// <summary>Something the interaction control takes or starts while the diver stands at it (a floor weapon or item, a talk).</summary>
public interface Itakeable
{
    /// <summary>Takes it.</summary>
    void Interact();
}
