/*
 * Checks how FlashDamage swaps a renderer's material and puts it back, in a bare world stepped
 * frame by frame. The tests take the world, the flash component and a target from Scene, start a
 * flash, run frames and then read the material and RunningCount. Scene hands the world over
 * undisposed, so the caller has to dispose it.
 */
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Effects;

public sealed class FlashDamageTests
{
    private static readonly Material Normal = new("Normal");
    private static readonly Material White = new("White", silhouette: true);

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.25f, 15)]
    public void A_flash_shows_for_its_seconds_of_game_time_and_at_least_one_frame(float seconds, int frames)
    {
        var (world, flash, renderer) = Scene();
        using var _ = world;

        flash.Flash(renderer, Normal, White, seconds);
        var shown = 0;
        // Counts the frames on which white shows: at 1/60 s a frame, 0.02 s is 1.2 frames and
        // gives 2, while 0 s still gives 1. The cap of 100 ends the loop if white never goes.
        while (renderer.Material == White && shown < 100)
        {
            world.Run(1);
            shown++;
        }

        Assert.Equal(frames, shown);
        Assert.Equal(0, flash.RunningCount);
    }

    [Fact]
    public void Overlapping_flashes_end_on_the_normal_material_and_pausing_holds_them()
    {
        var (world, flash, renderer) = Scene();
        using var _ = world;

        flash.Flash(renderer, Normal, White, 0.1f);
        world.Run(3);
        flash.Flash(renderer, Normal, White, 0.1f);
        // Game time stands still from here, so 60 frames must not use up a flash that lasts 6.
        world.Time.TimeScale = 0f;
        world.Run(60);
        Assert.Same(White, renderer.Material);

        world.Time.TimeScale = 1f;
        world.Run(10);
        Assert.Same(Normal, renderer.Material);
        Assert.Equal(0, flash.RunningCount);
    }

    [Fact]
    public void A_renderer_destroyed_during_its_flash_is_left_alone()
    {
        var (world, flash, renderer) = Scene();
        using var _ = world;

        flash.Flash(renderer, Normal, White, 0.1f);
        renderer.SceneObject.Destroy();
        world.Run(10);

        Assert.Equal(0, flash.RunningCount);
        Assert.Same(flash, FlashDamage.intance);
    }

    private static (World World, FlashDamage Flash, SpriteRenderer Renderer) Scene()
    {
        var world = TestWorld.Create();
        var flash = world.CreateObject("Damage flash").AddComponent<FlashDamage>();
        var renderer = world.CreateObject("Target").AddComponent(new SpriteRenderer { Material = Normal });
        world.Run(1);
        return (world, flash, renderer);
    }
}
