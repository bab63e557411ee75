using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A scene's reactions to controllers: an object shown exactly while a gamepad is connected, and event lists for connections and losses.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class onGamepadEvent : Component
#pragma warning restore CS8981
{
    /// <summary>Shown while a gamepad is connected, hidden otherwise.</summary>
    public SceneObject? obj;

    public AuthoredEvent OnGamepadConnected = new();

    public AuthoredEvent OnGamepadDisconnect = new();

    protected override void Update()
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        var show = GamepadCotrol.instance.IsAlive() && GamepadCotrol.instance.GamepadEnable;
        if (obj.ActiveSelf != show)
        {
            obj.SetActive(show);
        }
    }
}
