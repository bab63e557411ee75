using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Something lying on the floor that the interaction control takes (a weapon, a usable item): its picture on itself
/// and on its second child, and a name plate that opens while the diver stands in its trigger.
/// </summary>
public abstract class FloorPickup : Component, Itakeable
{
    private static readonly int OpenHash = Animator.StringToHash("open");

    /// <summary>The diver stands in the trigger.</summary>
    public bool canTakeGun;

    /// <summary>The point above the pickup the name plate follows.</summary>
    public Transform? nameTarget;

    /// <summary>The name on the plate.</summary>
    public Text? tex;

    /// <summary>The name plate's animator: bool "open".</summary>
    public Animator? canva;

    /// <summary>Hidden whenever the pickup loads.</summary>
    public Image? ımage;

    private SpriteRenderer? _picture;
    private SpriteRenderer? _shine;
    private Action<int>? _relabel;

    /// <summary>Shows what lies here; called on every enable, by whoever fills the pickup and after a change of language.</summary>
    public abstract void Load();

    /// <summary>Takes it.</summary>
    public abstract void Interact();

    /// <summary>Hides <see cref="ımage"/> and shows <paramref name="picture"/> on the pickup and its second child.</summary>
    protected void ShowPicture(Sprite? picture)
    {
        if (ımage is not null)
        {
            ımage.Enabled = false;
        }

        _picture ??= GetComponent<SpriteRenderer>();
        _shine ??= Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>() : null;
        _picture?.Sprite = picture;
        _shine?.Sprite = picture;
    }

    protected override void OnEnable()
    {
        canTakeGun = false;
        canva?.SetBool(OpenHash, false);
        Texts.Of(World).Changed += _relabel ??= _ => Load();
        Load();
    }

    protected override void OnDisable()
    {
        if (_relabel is not null)
        {
            Texts.Of(World).Changed -= _relabel;
        }
    }

    protected override void OnTriggerEnter(Collider other) => Zone(other, true);

    protected override void OnTriggerExit(Collider other) => Zone(other, false);

    private void Zone(Collider other, bool inside)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            canTakeGun = inside;
            canva?.SetBool(OpenHash, inside);
        }
    }
}
