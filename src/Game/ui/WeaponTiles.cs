using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A grid of weapon tiles (the carried weapons on the pause and death panels): one copy of a tile template per
/// weapon, its first child's image showing the weapon's full picture at its own size, laid out row by row.
/// Tiles are kept and reused from one showing to the next, so a rebuild never leaves extra ones.
/// </summary>
public sealed class WeaponTiles : Component
{
    /// <summary>Tiles a row.</summary>
    public int Columns = 4;

    /// <summary>Canvas pixels from one tile's centre to the next, across and down.</summary>
    public Vector2 Cell = new(48f, 28f);

    /// <summary>Shows one tile per weapon of <paramref name="weapons"/> in <paramref name="parent"/>, copied from <paramref name="tile"/>.</summary>
    public static void Fill(Transform? parent, SceneObject? tile, IReadOnlyList<Weapon> weapons)
    {
        if (parent is null || tile is null)
        {
            return;
        }

        var grid = parent.SceneObject.GetComponent<WeaponTiles>();
        for (var i = 0; i < weapons.Count; i++)
        {
            var copy = i < parent.ChildCount ? parent.GetChild(i).SceneObject : parent.SceneObject.World.Instantiate(tile, parent);
            copy.SetActive(true);
            copy.Transform.LocalScale = new Vector3(1f, 1f, copy.Transform.LocalScale.Z);
            if (grid is not null && copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = grid.Place(i, weapons.Count);
            }

            if (weapons[i].FullSprite is { } picture && copy.Transform.ChildCount > 0
                && copy.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = picture;
                image.SetNativeSize();
            }
        }

        for (var i = weapons.Count; i < parent.ChildCount; i++)
        {
            parent.GetChild(i).SceneObject.SetActive(false);
        }
    }

    // Rows fill from the top; each row is centred on the grid's middle.
    private Vector2 Place(int index, int count)
    {
        var columns = Math.Max(1, Columns);
        var row = index / columns;
        var inRow = Math.Min(columns, count - (row * columns));
        var column = index % columns;
        return new Vector2((column - ((inRow - 1) * 0.5f)) * Cell.X, row * Cell.Y);
    }
}
