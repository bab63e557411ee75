using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The use button of the carried item: a press uses it when it is ready, with its sound, a burst at the diver
/// (pool id 135) and a jolt of the camera. The touch button calls it, and so does the "ItemUse" action.
/// </summary>
public sealed class UseItem : Component
{
    /// <summary>The burst at the diver when an item is used.</summary>
    public const int UseEffectID = 135;

    private static readonly int GetHash = Animator.StringToHash("Get");
    private static readonly Vector3 ShakeDirection = new(0f, -1f, 0f);

    public ItemManager? manager;

    /// <summary>The button takes presses.</summary>
    public bool Canuse = true;

    /// <summary>The button's own animator: "Get" on every press.</summary>
    public Animator? anims;

    /// <summary>Camera jolt of a use: strength and seconds.</summary>
    public float shakeMagnitude = 8f;

    public float shakeLength = 0.03f;

    private Button? _button;

    /// <summary>A press of the use button.</summary>
    public void sUse()
    {
        if (!Canuse)
        {
            return;
        }

        if (!manager.IsAlive())
        {
            manager = ItemManager.instance;
        }

        if (manager is { Ready: true } items)
        {
            var at = PlayerCamera.instance is { player: { SceneObject.IsDestroyed: false } player } ? player.Position2D : Transform.Position2D;
            if (items.CurrentItem!.sfx is { } sfx && AudioManager.instance is { } audio && audio.IsAlive())
            {
                audio.PlayClip(sfx, at, 1f, World.Random.Range(0.9f, 1.2f));
            }

            Util.CreatePool(UseEffectID, at, Vector3.Zero);
            PlayerCamera.instance?.Shake(ShakeDirection, shakeMagnitude, shakeLength);
            items.UseSkill();
        }

        anims?.SetTrigger(GetHash);
    }

    /// <summary>Lets the button take presses (1) or not (anything else).</summary>
    public void SetBoolUse(int a) => Canuse = a == 1;

    protected override void Start()
    {
        manager = ItemManager.instance;
        anims ??= GetComponent<Animator>();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(sUse);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(sUse);
}
