using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Gives its object's sprite renderer a random one of <see cref="Sprites"/> when it first appears.</summary>
public sealed class RandomLook : Component
{
    public Sprite[] Sprites = [];

    protected override void Awake()
    {
        if (Sprites.Length > 0 && GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = Sprites[World.Random.Range(0, Sprites.Length)];
        }
    }
}
