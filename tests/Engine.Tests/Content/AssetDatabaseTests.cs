/*
 * Checks how the asset database finds objects by type and id. Each test takes the service from a
 * fresh world, so registrations and resolvers do not leak between tests. Lookups try registered
 * assets first and then the resolvers; when both fail, Get gives null and Require throws.
 */
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Content;

public sealed class AssetDatabaseTests
{
    private class Item
    {
    }

    private sealed class Totem : Item
    {
    }

    [Fact]
    public void Assets_are_found_by_type_and_id_and_through_their_base_types_in_registration_order()
    {
        using var world = TestWorlds.Create();
        var assets = world.GetService<AssetDatabase>();
        var plain = new Item();
        var totem = new Totem();
        assets.Register("plain", plain);
        assets.Register("totem", totem);
        // The same id is allowed here because Shot and Item are unrelated types; registering a
        // second Item as "plain" throws below.
        assets.Register("totem", new Shot());

        Assert.Same(plain, assets.Get<Item>("plain"));
        Assert.Same(totem, assets.Get<Item>("totem"));
        Assert.Same(totem, assets.Require<Totem>("totem"));
        Assert.True(assets.TryGet<Item>("totem", out var found));
        Assert.Same(totem, found);
        Assert.Equal([plain, totem], assets.All<Item>());
        // Repeated calls must return the same list object, not a new one with equal contents.
        Assert.Same(assets.All<Item>(), assets.All<Item>());
        Assert.Throws<InvalidOperationException>(() => assets.Register("plain", new Item()));
    }

    [Fact]
    public void A_registered_asset_tells_its_id()
    {
        using var world = TestWorlds.Create();
        var assets = world.GetService<AssetDatabase>();
        var plain = new Item();
        var totem = new Totem();
        assets.Register("plain", plain);
        assets.Register("totem", totem);
        assets.Register("totem", new Shot());

        Assert.Equal("plain", assets.IdOf(plain));
        Assert.Equal("totem", assets.IdOf(totem));
        // Identity decides: a different Item, never registered, has no id.
        Assert.Null(assets.IdOf(new Item()));
    }

    [Fact]
    public void A_missing_id_warns_once_and_gives_null_and_require_throws_a_typed_exception()
    {
        using var log = Log.Capture();
        using var world = TestWorlds.Create();
        var assets = world.GetService<AssetDatabase>();

        Assert.Null(assets.Get<Shot>("nope"));
        Assert.Null(assets.Get<Shot>("nope"));
        Assert.False(assets.TryGet<Shot>("nope", out _));
        var error = Assert.Throws<AssetNotFoundException>(() => assets.Require<Shot>("nope"));

        // Four failed lookups of one type and id leave a single warning.
        Assert.Equal(1, log.Count(LogLevel.Warning, "nope"));
        Assert.Equal(typeof(Shot), error.AssetType);
        Assert.Equal("nope", error.Id);
    }

    [Fact]
    public void Resolvers_serve_kinds_owned_by_other_libraries_after_registered_assets()
    {
        using var world = TestWorlds.Create();
        var assets = world.GetService<AssetDatabase>();
        var texture = new Texture("atlas", 8, 8);
        var fromLibrary = new Sprite("crab", texture, new RectInt(0, 0, 8, 8), new(0.5f, 0.5f));
        var registered = new Sprite("crab", texture, new RectInt(0, 0, 4, 4), new(0.5f, 0.5f));
        // The type is spelled out because a lambda returning null gives none to infer. This
        // resolver declines every id, so "crab" must reach the next one.
        assets.AddResolver<Sprite>(_ => null);
        assets.AddResolver(id => id.StartsWith("crab", StringComparison.Ordinal) ? fromLibrary : null);
        assets.Register("crab_small", registered);

        Assert.Same(fromLibrary, assets.Get<Sprite>("crab"));
        // The prefix resolver would accept crab_small too, so getting this sprite shows that
        // registration wins.
        Assert.Same(registered, assets.Get<Sprite>("crab_small"));
        Assert.Null(assets.Get<Sprite>("fish"));
    }
}
