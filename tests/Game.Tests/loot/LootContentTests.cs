/*
 * Checks the items and skills of the shipped content through ContentChecks.CheckItemsAndSkills,
 * which returns the number of faults and logs each as an error, first on the content as it is and
 * then with three faulty entries registered.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Loot;

public sealed class LootContentTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void Every_shipped_item_and_skill_has_a_known_key_a_picture_and_a_name()
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<AssetDatabase>();

        Assert.Equal(0, ContentChecks.CheckItemsAndSkills(assets));
        // Compared strictly both ways: a key without a shipped item fails just as an item with an
        // unknown key or a second item for the same key does.
        Assert.Equivalent(Items.Keys, assets.Require<ItemsData>("all_items").Data.Select(i => i.KeyName), strict: true);
        Assert.Equivalent(Skills.Keys, assets.Require<SkillData>("all_skills").AllSkills.Select(s => s.KeyName), strict: true);
    }

    [Fact]
    public void An_item_or_skill_with_an_unknown_key_or_no_picture_or_name_is_reported_once_naming_it()
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<AssetDatabase>();
        // A shipped picture is borrowed so that each entry below has exactly one fault.
        var picture = assets.Require<Items>("tiki_ward").Sp;
        assets.Register("odd_key", new Items { KeyName = "Teleport", Sp = picture, Title = LanguageText.Single("Odd") });
        assets.Register("no_picture", new Items { KeyName = "Totem", Title = LanguageText.Single("Bare") });
        assets.Register("nameless", new Skills { KeyName = "Speed", SkillSprite = picture });

        Assert.Equal(3, ContentChecks.CheckItemsAndSkills(assets));
        Assert.Equal(1, log.Count(LogLevel.Error, "Item 'odd_key': its key 'Teleport' is none of"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Item 'no_picture': it has no picture"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Skill 'nameless': it has no name"));
        // The total rules out a second report for any entry, and any other error logged since the
        // capture began.
        Assert.Equal(3, log.Count(LogLevel.Error));
    }
}
