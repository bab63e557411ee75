/*
 * Loads the shipped content from the content root and checks that it is complete and raises no
 * complaints. The tests share no state: each loads the part it needs, such as the whole content,
 * the font, the sprites, the rendering settings or the layer table, and compares it with names and
 * numbers the game relies on.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class GameContentTests
{
    [Fact]
    public void The_games_content_loads_without_faults()
    {
        // Capturing starts before the world is made, because the messages of interest are written
        // while the content loads.
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent();

        Assert.Empty(world.FindService<EngineContentSummary>()!.Report.Errors);
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));
        Assert.NotNull(world.GetService<AssetDatabase>().Get<PoolData>("sea_floor"));
        Assert.True(world.GetService<AssetDatabase>().All<Weapon>().Count >= 6);
    }

    [Fact]
    public void The_game_font_has_ascii_and_the_turkish_letters()
    {
        var font = PixelFont.Load(Path.Combine(TestWorld.ContentRoot, "fonts", "pixel.font"));

        // Space to tilde is the printable ASCII range, 95 characters.
        for (var c = ' '; c <= '~'; c++)
        {
            Assert.True(font.HasGlyph(c), $"'{c}' is missing");
        }

        foreach (var c in "çğıİöşüÇĞÖŞÜ")
        {
            Assert.True(font.HasGlyph(c), $"'{c}' is missing");
        }

        // The 95 ASCII characters and the 12 Turkish letters above make 107. The count is exact,
        // so adding a glyph to the font means changing it here.
        Assert.Equal(95 + 12, font.GlyphCount);
        Assert.False(font.HasGlyph('€'));
        // The font is proportional: a narrow letter takes less width than a wide one.
        Assert.True(font.GetGlyph('i').Width < font.GetGlyph('m').Width);
    }

    [Fact]
    public void The_starter_set_loads_without_complaint()
    {
        using var log = Log.Capture();

        var library = SpriteLibrary.Load(Path.Combine(TestWorld.ContentRoot, "sprites"));

        // Stricter than counting warnings, as an entry of any level fails the test.
        Assert.Empty(log.Entries);
        foreach (var name in new[] { "diver", "crate", "rock", "coin", "glow" })
        {
            Assert.True(library.Contains(name), name);
        }
    }

    [Fact]
    public void The_shipped_rendering_settings_load_cleanly()
    {
        using var log = Log.Capture();

        var settings = RenderSettings.Load(Path.Combine(TestWorld.ContentRoot, "rendering"));

        Assert.Empty(log.Entries);
        Assert.Equal((640, 360, 16), (settings.VirtualWidth, settings.VirtualHeight, settings.PixelsPerUnit));
        Assert.True(settings.Materials.ContainsKey("FlashRed"));
        Assert.Equal("Transition", settings.SortingLayers.Last);
    }

    [Fact]
    public void The_game_table_names_the_layers_the_game_uses()
    {
        var layers = PhysicsLayers.LoadOrDefault(Path.Combine(TestWorld.ContentRoot, "physics", "layers.json"));

        foreach (var name in new[] { "Default", "Tile", "Player", "Enemy", "Enemy unit", "Flying enemy unit", "HardCollision", "Bullet", "Wall" })
        {
            var layer = layers.NameToLayer(name);
            // A layer is a bit in a 32-bit mask, so its number must lie between 0 and 31; an
            // unknown name gives -1 and fails here.
            Assert.InRange(layer, 0, 31);
            Assert.Equal(name, layers.LayerToName(layer));
        }

        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(-1, layers.NameToLayer("Nowhere"));
        // The mask of several names is the union of their bits: layers 3 and 5, say, would give 8
        // + 32 = 40.
        Assert.Equal((1 << layers.NameToLayer("Tile")) | (1 << layers.NameToLayer("Enemy")), layers.GetMask("Tile", "Enemy"));
    }
}
