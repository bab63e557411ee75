using System.Numerics;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tests.Animation;

/// <summary>Sprites by name for animators, and small clips and controllers built in code.</summary>
internal static class AnimationFixture
{
    private static readonly Texture Sheet = new("sheet", 64, 64);

    public static DictionarySpriteSource Sprites(World world, params string[] names)
    {
        var source = new DictionarySpriteSource();
        foreach (var name in names)
        {
            source.Add(new Sprite(name, Sheet, new RectInt(0, 0, 16, 16), new Vector2(0.5f)));
        }

        world.SetService<ISpriteSource>(source);
        return source;
    }

    /// <summary>A clip of one frame per name at <paramref name="fps"/>.</summary>
    public static AnimationClip Frames(string name, float fps, bool loop, params string[] sprites) =>
        new AnimationClip(name) { FrameRate = fps, Loop = loop }.AddFrames(sprites);

    /// <summary>An object with a sprite renderer and an animator playing <paramref name="controller"/>.</summary>
    public static (SceneObject Obj, Animator Animator, SpriteRenderer Renderer) Animated(World world, AnimatorController controller, string name = "actor")
    {
        var obj = world.CreateObject(name);
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (obj, animator, renderer);
    }

    public static string? Shown(this SpriteRenderer renderer) => renderer.Sprite?.Name;
}
