using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A talk zone on a character: while the diver stands in it, its key hint shows and the interaction control (the same
/// one that takes pickups: its trigger object is tagged "Pickup") starts the talk, <see cref="OnTalk"/>. Walking away
/// ends it (<see cref="OnLeave"/>).
/// </summary>
public sealed class İnteract : Component, Itakeable
{
    /// <summary>The line the talk starts from.</summary>
    public int DialogLine;

    /// <summary>Shown while the diver stands in the zone.</summary>
    public SceneObject? E_Sprite;

    /// <summary>The diver stands in the zone.</summary>
    public bool inzone;

    /// <summary>Starts the talk.</summary>
    public AuthoredEvent OnTalk = new();

    /// <summary>Ends the talk when the diver walks away.</summary>
    public AuthoredEvent OnLeave = new();

    private movement? _player;
    private int _playerMiss;

    /// <summary>Starts the talk while the diver is in the zone.</summary>
    public void Interact()
    {
        if (!inzone)
        {
            return;
        }

        WeaponFunctions.instance?.shotable = true;
        OnTalk.Invoke();
    }

    /// <summary>Sets the line the next talk starts from.</summary>
    public void setNewLine(int line) => DialogLine = line;

    /// <summary>Lets the diver move again: a talk has ended.</summary>
    public void Canmove()
    {
        if (Player() is { } player)
        {
            player.canmove = false;
        }

        WeaponFunctions.instance?.shotable = false;
    }

    protected override void OnEnable()
    {
        WeaponFunctions.instance?.shotable = true;
        Hint(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            inzone = true;
            Hint(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            inzone = false;
            Hint(false);
            OnLeave.Invoke();
        }
    }

    private movement? Player()
    {
        if (!_player.IsAlive())
        {
            _player = World.FindObjectOfType<movement>(ref _playerMiss);
        }

        return _player;
    }

    private void Hint(bool shown) => E_Sprite?.SetActive(shown);
}
