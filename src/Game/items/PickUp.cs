using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A weapon on display: its first and second children show the weapon's picture whenever it is shown.</summary>
public sealed class PickUp : Component
{
    public Weapon? gun;

    public SpriteRenderer? spN;

    public SpriteRenderer? spS;

    protected override void OnEnable()
    {
        spN ??= Child(0);
        spS ??= Child(1);
        spN?.Sprite = gun?.sprite;
        spS?.Sprite = gun?.sprite;
    }

    private SpriteRenderer? Child(int index) =>
        Transform.ChildCount > index ? Transform.GetChild(index).SceneObject.GetComponent<SpriteRenderer>() : null;
}
