/*
 * Follows prefabs from JSON to live objects: templates fetched with Require, copies made with
 * Instantiate, variants built on a base, and the errors reported for bad files. Tests of
 * well-formed prefabs read the shared set behind ContentFixture, while the fault tests write their
 * own files to a temporary folder and inspect the report. Component type names are resolved by the
 * world's TypeRegistry, which is also tested on its own with nested and ambiguous names. Expected
 * numbers such as health 30 belong to the fixture's prefabs, so a change there has to be matched
 * here.
 */
using System.Numerics;
using System.Text.Json;
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Content;

public sealed class PrefabTests
{
    [Fact]
    public void A_prefab_becomes_a_dormant_template_with_its_children_components_and_placement()
    {
        using var content = new ContentFixture();
        Assert.Empty(content.Report.Errors);
        var enemy = content.Prefabs.Require("enemy_basic");
        var hand = enemy.Transform.Find("Arm/Hand")!;
        var renderer = hand.SceneObject.GetComponent<SpriteRenderer>()!;

        Assert.True(enemy.IsTemplate);
        Assert.Equal(("Enemy", "Enemy", ContentFixture.EnemyLayer), (enemy.Name, enemy.Tag, enemy.Layer));
        // Components on a template are not woken; the copies in the next test show a count of one
        // instead.
        Assert.Equal(0, enemy.GetComponent<Arm>()!.Awakes);
        Assert.Equal(30, enemy.GetComponent<Health>()!.health);
        Assert.Equal(68, enemy.GetComponent<Pickİtem>()!.ıd);
        Assert.Equal(new Vector3(0.5f, 0, 0), enemy.Transform.Find("Arm")!.LocalPosition);
        // Three decimals leave room for rounding in the rotation maths.
        Assert.Equal(90f, enemy.Transform.Find("Arm")!.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1, 0, -1), hand.LocalPosition);
        Assert.Equal(new Vector3(2), hand.LocalScale);
        Assert.Equal((content.Crab, 3, Color.FromBytes(255, 0, 0, 128)), (renderer.Sprite, renderer.SortingOrder, renderer.Color));
        // Find has to reach inactive children too, or this would fail on null before the flag is
        // read.
        Assert.False(enemy.Transform.Find("Shadow")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_copy_of_a_prefab_points_at_its_own_parts_and_shares_the_templates_and_assets_it_names()
    {
        using var content = new ContentFixture();
        var bullet = content.Prefabs.Require("bullet_small");

        var a = content.Prefabs.Instantiate("enemy_basic");
        var b = content.Prefabs.Instantiate("enemy_basic", new Vector3(5, 0, 0), Quaternion.Identity);

        // Both copies go through the same checks, each against its own tree, so a reference left
        // pointing at the template or at the other copy fails.
        foreach (var copy in new[] { a, b })
        {
            var arm = copy.GetComponent<Arm>()!;
            var hand = copy.Transform.Find("Arm/Hand")!;
            Assert.Equal(1, arm.Awakes);
            Assert.Same(hand, arm.Hand);
            // Grip is an object nested inside the component, so redirecting references must go
            // deeper than the component's direct members.
            Assert.Same(hand, arm.Grip!.Point);
            Assert.Same(hand.SceneObject.GetComponent<SpriteRenderer>(), arm.HandRenderer);
            Assert.Same(arm, arm.Self);
            Assert.Same(copy, arm.Root);
            // The order counts as well as the contents: Arm, Hand, Shadow.
            Assert.Equal([copy.Transform.Find("Arm")!.SceneObject, hand.SceneObject, copy.Transform.Find("Shadow")!.SceneObject], arm.Parts);
            // A reference to another prefab lies outside the copied tree, so it stays on that
            // prefab's template, and the same holds for a component on it.
            Assert.Same(bullet, arm.BulletTemplate);
            Assert.Same(bullet.GetComponent<Health>(), arm.TemplateHealth);
            Assert.Same(content.Assets.Require<Shot>("pistol_shot"), arm.Shot);
        }

        Assert.NotSame(a.GetComponent<Arm>()!.Hand, b.GetComponent<Arm>()!.Hand);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void A_variant_overrides_members_of_matching_components_keeps_the_rest_and_adds_its_own_parts()
    {
        using var content = new ContentFixture();
        var heavy = content.Prefabs.Require("enemy_heavy");
        var health = heavy.GetComponent<Health>()!;
        var hand = heavy.Transform.Find("Arm/Hand")!;
        var renderer = hand.SceneObject.GetComponent<SpriteRenderer>()!;
        var arm = heavy.GetComponent<Arm>()!;

        Assert.Equal(("Heavy", "Enemy"), (heavy.Name, heavy.Tag));
        Assert.Equal((80, 0.5f), (health.health, health.armour));
        // The variant's renderer entry is merged into the inherited one by type; a count of two
        // would mean it had been added beside it.
        Assert.Equal(1, hand.SceneObject.ComponentCount);
        // Sorting order goes from the base's 3 to 5, while sprite and colour keep the base's
        // values.
        Assert.Equal((content.Crab, 5, Color.FromBytes(255, 0, 0, 128)), (renderer.Sprite, renderer.SortingOrder, renderer.Color));
        Assert.Equal(0.9f, heavy.Transform.Find("Armour")!.SceneObject.GetComponent<Health>()!.armour);
        // Arm and Shadow come from the base and Armour is added. Arm is matched by name, so no
        // second Arm appears.
        Assert.Equal(3, heavy.Transform.ChildCount);
        // References written in the base resolve inside the variant's own tree, not in the tree of
        // enemy_basic.
        Assert.Same(hand, arm.Hand);
        Assert.Same(heavy, arm.Root);
        // Building the variant must leave its base at 30.
        Assert.Equal(30, content.Prefabs.Require("enemy_basic").GetComponent<Health>()!.health);
    }

    [Fact]
    public void A_copy_can_be_made_with_overrides_without_touching_the_template()
    {
        using var content = new ContentFixture();
        // RootElement is a view into this document, so the document has to stay undisposed until
        // Instantiate has read it.
        using var overrides = JsonDocument.Parse("""{ "position": [3, 4], "components": [{ "type": "Health", "health": 5 }] }""");

        var copy = content.Prefabs.Instantiate("enemy_heavy", overrides.RootElement);

        // Health comes from the overrides and armour, which they do not mention, from the
        // template.
        Assert.Equal((5, 0.5f), (copy.GetComponent<Health>()!.health, copy.GetComponent<Health>()!.armour));
        // A position of two numbers leaves z at 0.
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Same(copy.Transform.Find("Arm/Hand"), copy.GetComponent<Arm>()!.Hand);
        Assert.Equal(80, content.Prefabs.Require("enemy_heavy").GetComponent<Health>()!.health);
    }

    /// <summary>
    /// Nested types are found as Outer.Inner or, with the namespace, in the runtime's own form with
    /// a plus sign. Twin appears here under its full name because its simple name is ambiguous.
    /// </summary>
    [Theory]
    [InlineData("Health", typeof(Health))]
    [InlineData("Deepwake.Engine.Tests.Content.Health", typeof(Health))]
    [InlineData("SpriteRenderer", typeof(SpriteRenderer))]
    [InlineData("Pickİtem", typeof(Pickİtem))]
    [InlineData("Outer.Inner", typeof(Outer.Inner))]
    [InlineData("Deepwake.Engine.Tests.Content.Outer+Inner", typeof(Outer.Inner))]
    [InlineData("Deepwake.Engine.Tests.Content.Left.Twin", typeof(Left.Twin))]
    public void Component_types_are_found_by_simple_name_or_by_full_name(string name, Type expected)
    {
        using var world = TestWorlds.Create();

        Assert.Equal(expected, world.GetService<TypeRegistry>().FindComponent(name, out _));
    }

    [Fact]
    public void A_simple_name_shared_by_two_components_asks_for_the_full_name()
    {
        using var world = TestWorlds.Create();

        // An ambiguous name gives null rather than an arbitrary pick, and the problem text lists
        // both full names so that the writer of the content can choose.
        Assert.Null(world.GetService<TypeRegistry>().FindComponent("Twin", out var problem));
        Assert.Contains("Deepwake.Engine.Tests.Content.Left.Twin", problem, StringComparison.Ordinal);
        Assert.Contains("Deepwake.Engine.Tests.Content.Right.Twin", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the JSON, the expected kind, the path from the root $ and the member. The
    /// member is the nearest named property: a fault at Parts[1] reports Parts, and one at
    /// Grid[0][0] reports Grid. It is null for [1], where the root is no object and no property is
    /// involved. A name or target that cannot be found is MissingReference, while a value of the
    /// wrong form is WrongValue: layer "Water" is the first, layer 40 the second.
    /// </summary>
    public static TheoryData<string, ContentErrorKind, string, string?> PrefabFaults => new()
    {
        { """{ "postion": [1, 2] }""", ContentErrorKind.UnknownMember, "$.postion", "postion" },
        { """{ "children": [{ "name": "A", "base": "x" }] }""", ContentErrorKind.UnknownMember, "$.children[0].base", "base" },
        { """{ "components": [{ "type": "Health", "helth": 3 }] }""", ContentErrorKind.UnknownMember, "$.components[0].helth", "helth" },
        { """{ "components": [{ "type": "Nope" }] }""", ContentErrorKind.UnknownType, "$.components[0].type", "type" },
        { """{ "components": [{ "type": "Twin" }] }""", ContentErrorKind.UnknownType, "$.components[0].type", "type" },
        { """{ "components": [{ "health": 3 }] }""", ContentErrorKind.WrongValue, "$.components[0]", "type" },
        { """{ "children": [{ "tag": "x" }] }""", ContentErrorKind.WrongValue, "$.children[0]", "name" },
        { """{ "scale": "big" }""", ContentErrorKind.WrongValue, "$.scale", "scale" },
        { """{ "layer": 40 }""", ContentErrorKind.WrongValue, "$.layer", "layer" },
        { """{ "layer": "Water" }""", ContentErrorKind.MissingReference, "$.layer", "layer" },
        { """{ "base": "nope" }""", ContentErrorKind.MissingReference, "$.base", "base" },
        { """{ "components": [{ "type": "Arm", "Hand": "#Nowhere" }] }""", ContentErrorKind.MissingReference, "$.components[0].Hand", "Hand" },
        { """{ "components": [{ "type": "Arm", "HandRenderer": "#" }] }""", ContentErrorKind.MissingReference, "$.components[0].HandRenderer", "HandRenderer" },
        { """{ "components": [{ "type": "Arm", "HandRenderer": "#:Health" }] }""", ContentErrorKind.WrongValue, "$.components[0].HandRenderer", "HandRenderer" },
        { """{ "components": [{ "type": "Arm", "BulletTemplate": "@nope" }] }""", ContentErrorKind.MissingReference, "$.components[0].BulletTemplate", "BulletTemplate" },
        { """{ "children": [{ "name": "A", "components": [{ "type": "Arm", "Parts": ["#", "#B"] }] }] }""", ContentErrorKind.MissingReference, "$.children[0].components[0].Parts[1]", "Parts" },
        { """{ "components": [{ "type": "Arm", "Shot": "nope" }] }""", ContentErrorKind.MissingReference, "$.components[0].Shot", "Shot" },
        { """{ "components": [{ "type": "Arm", "Reach": "far" }] }""", ContentErrorKind.WrongValue, "$.components[0].Reach", "Reach" },
        { """{ "components": [{ "type": "Arm", "Hold": { "Point": "#" } }] }""", ContentErrorKind.WrongValue, "$.components[0].Hold.Point", "Point" },
        { """{ "components": [{ "type": "Arm", "Grid": [["#"]] }] }""", ContentErrorKind.WrongValue, "$.components[0].Grid[0][0]", "Grid" },
        { """[1]""", ContentErrorKind.Unreadable, "$", null },
    };

    [Theory]
    [MemberData(nameof(PrefabFaults))]
    public void Each_prefab_fault_names_the_file_the_path_and_the_member(string json, ContentErrorKind kind, string path, string? member)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("prefabs"));
        File.WriteAllText(folder.File("prefabs/bad.json"), json);
        // A sound prefab beside the bad one shows that a fault in one file does not stop the
        // others from loading.
        File.WriteAllText(folder.File("prefabs/good.json"), """{ "components": [{ "type": "Health", "health": 2 }] }""");
        using var world = TestWorlds.Create();

        var report = world.GetService<PrefabLibrary>().Load(folder.File("prefabs"));

        // One fault must give exactly one error, without follow-on errors. The file is named with
        // its folder, prefabs/bad.json, although the load was given the prefabs folder itself.
        var error = Assert.Single(report.Errors);
        Assert.Equal((kind, "prefabs/bad.json", path, member), (error.Kind, error.File, error.Path, error.Member));
        Assert.Equal(2, world.GetService<PrefabLibrary>().Require("good").GetComponent<Health>()!.health);
    }

    [Fact]
    public void Prefabs_that_are_their_own_base_and_names_used_twice_are_reported_in_their_own_files()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("a"));
        Directory.CreateDirectory(folder.File("b"));
        // The two files name each other as base, so neither can be built, and each is reported
        // under its own name.
        File.WriteAllText(folder.File("a/loop_one.json"), """{ "base": "loop_two" }""");
        File.WriteAllText(folder.File("a/loop_two.json"), """{ "base": "loop_one" }""");
        File.WriteAllText(folder.File("a/twice.json"), """{ "tag": "first" }""");
        File.WriteAllText(folder.File("b/twice.json"), """{ "tag": "second" }""");
        using var world = TestWorlds.Create();

        var report = world.GetService<ContentLoader>().LoadPrefabs(folder.Path);

        // The reported file begins with the temporary folder's changing name, so the slice drops
        // everything up to the first slash, leaving for example a/loop_one.json. Sorting by file
        // frees the test from the order in which errors are reported.
        Assert.Equal(
            [(ContentErrorKind.BaseCycle, "a/loop_one.json"), (ContentErrorKind.BaseCycle, "a/loop_two.json"), (ContentErrorKind.DuplicateId, "b/twice.json")],
            report.Errors.Select(e => (e.Kind, e.File[(e.File.IndexOf('/') + 1)..])).OrderBy(e => e.Item2));
        // The file in a keeps the id, and the later one in b is refused rather than replacing it.
        Assert.Equal("first", world.GetService<PrefabLibrary>().Require("twice").Tag);
    }
}
