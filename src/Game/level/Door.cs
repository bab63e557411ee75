using Deepwake.Engine;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// A door out of a level: it opens (its light, the second child, comes on) once the kills equal the kill target, and
/// the player walking in then loads <see cref="scene"/> at once, without a transition. A scene outside the build list
/// keeps the door shut, with a warning.
/// </summary>
public sealed class Door : Component
{
    /// <summary>The scene the door leads to.</summary>
    public int scene;

    /// <summary>The light shown when the door is open: the second child.</summary>
    public SceneObject? DoorLight;

    public bool dooropen;

    protected override void Awake() => DoorLight ??= Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject : null;

    // After the frame's kills: open only while the kills match the target exactly.
    protected override void LateUpdate()
    {
        if (dooropen || LevelGen.instance is not { GameStarted: true } || Manager.instance is not { } manager
            || manager.CurrentKillCount != manager.TargetKillCount)
        {
            return;
        }

        DoorLight?.SetActive(true);
        dooropen = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!dooropen || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        if (World.FindService<SceneList>() is { } list && !list.Contains(scene))
        {
            Log.Warning($"The door leads to scene {scene}, which is not in the build list; it stays shut.");
            return;
        }

        World.Scenes.LoadScene(scene);
    }
}
