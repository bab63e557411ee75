namespace Deepwake.Game;

/// <summary>Something the interaction takes: a weapon or an item lying on the floor.</summary>
public interface Itakeable
{
    /// <summary>Takes it.</summary>
    void Interact();
}
