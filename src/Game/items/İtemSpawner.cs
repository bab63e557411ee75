using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Fills a floor item with the next item the item manager deals, each time it is placed.</summary>
public sealed class İtemSpawner : Component
{
    public ItemManager? Manager;

    /// <summary>The floor item to fill; the one on this object when not authored.</summary>
    public Pickİtem? İtem;

    /// <summary>The next item of the deal.</summary>
    public Items? GetItem() => Manager.IsAlive() ? Manager.GetItem() : null;

    // On every enable, not only the first: a pooled floor item placed again holds a new item.
    protected override void OnEnable()
    {
        Manager = ItemManager.instance;
        İtem ??= GetComponent<Pickİtem>();
        if (İtem is not null && GetItem() is { } item)
        {
            İtem.ıtem = item;
            İtem.Load();
        }
    }
}
