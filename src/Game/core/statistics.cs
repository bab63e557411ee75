namespace Deepwake.Game;

#pragma warning disable CS8981 // The lower-case name is the game's own.

/// <summary>Kills made with one weapon in hand.</summary>
public sealed class statistics
{
    public Weapon? Gun;

    public int Count;
}

#pragma warning restore CS8981
