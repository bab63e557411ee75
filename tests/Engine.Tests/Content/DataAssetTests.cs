/*
 * Checks how ContentLoader turns JSON files into data assets. Some tests read the fixture content
 * through ContentFixture; others write small files to a temporary folder and call LoadAssets for
 * one type, then look at the report and at the asset database. Together they pin down the rules:
 * names are matched exactly, members not in the file keep their initial values, references give
 * the registered object, and a fault is reported while the rest still loads.
 */
using System.Numerics;
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Content;

public sealed class DataAssetTests
{
    [Fact]
    public void A_data_asset_gets_every_kind_of_value_from_its_file()
    {
        using var content = new ContentFixture();
        // Comes first, so that a fixture fault shows up as its error and not as a wrong value
        // further down.
        Assert.Empty(content.Report.Errors);
        var k = content.Assets.Require<Kinds>("every_kind");

        Assert.True(k.Flag);
        // Too large for a 32-bit int, so a reader that goes through int would fail here.
        Assert.Equal(9_000_000_000L, k.Big);
        Assert.Equal(255, k.Small);
        Assert.Equal(12.5f, k.Speed);
        Assert.Equal(0.1, k.Precise);
        Assert.Equal("Every kind", k.Title);
        Assert.Null(k.Nothing);
        Assert.Equal(FireKind.iCE, k.Kind);
        Assert.Equal(FireKind.LASER, k.ByNumber);
        Assert.Equal(Traits.Fast | Traits.Armoured, k.Traits);
        Assert.Equal(new Vector2(1.5f, -2f), k.Hand);
        Assert.Equal(new Vector3(1, 2, 3), k.Offset);
        Assert.Equal(new Vector3(4, 5, 0), k.Flat);
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), k.Tint);
        Assert.Equal(new Color(2f, 1f, 0.5f), k.Glow);
        Assert.Equal(90f, Rotations.ToEuler(k.Turn).Z, 3);
        Assert.Equal(45f, Rotations.ToEuler(k.Tilt).Z, 3);
        Assert.Equal(4, k.Optional);
        var pistolShot = content.Assets.Require<Shot>("pistol_shot");
        // Same object, not an equal copy: a reference in a file leads to the one registered
        // instance.
        Assert.Same(pistolShot, k.Shot);
        Assert.Equal([pistolShot, content.Assets.Require<Shot>("laser_shot")], k.Shots);
        Assert.Equal([35, 66, 79], k.IDs);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], k.Points);
        Assert.Equal(new Range { Min = 1, Max = 2.5f }, k.Range);
        Assert.Equal(("crabs", 1), (k.Spawn!.ad, k.Spawn.Amount));
        Assert.Equal([7, 8], k.Spawn.IDs);
        Assert.Equal(("medkit", 0.5f), (k.Drops[0].item, k.Drops[0].chance));
        Assert.Equal(("ammo", 0.25f), (k.Drops[1].item, k.Drops[1].chance));
        Assert.Equal(("", 0.75f), (k.Inline.item, k.Inline.chance));
        Assert.Equal(new Dictionary<string, int> { ["gold"] = 3, ["fish"] = 12 }, k.Prices);
        // Template and Picture come from other owners, the prefab library and the fixture's sprite
        // resolver.
        Assert.Same(content.Prefabs.Require("bullet_small"), k.Template);
        Assert.Same(content.Crab, k.Picture);
        Assert.Equal(11, k.Hidden);
        Assert.Equal(2.5f, k.Property);
    }

    [Fact]
    public void Members_absent_from_the_file_keep_the_class_defaults()
    {
        using var content = new ContentFixture();
        var k = content.Assets.Require<Kinds>("every_kind");
        var pistol = content.Assets.Require<Gun>("pistol");

        // These numbers come from the field initialisers in the classes, so changing one there
        // breaks this test. The loader must construct the asset normally and write only what the
        // file names.
        Assert.Equal(7, k.Count);
        Assert.Equal(5, k.ReadOnly);
        Assert.Equal(0.072f, pistol.reloadTime);
        Assert.Equal(34, pistol.muzzleID);
        Assert.Equal(new Vector2(1.2f, 1.4f), pistol.BulletSize);
        Assert.Equal(1f, content.Assets.Require<Shot>("pistol_shot").ReleaseTime);
    }

    [Fact]
    public void Assets_refer_to_each_other_in_any_order_and_in_loops()
    {
        using var content = new ContentFixture();
        var first = content.Assets.Require<Quest>("first");
        var third = content.Assets.Require<Quest>("third");

        Assert.Equal(2f, content.Assets.Require<Gun>("pistol").bullet!.Damage);
        // The first quest leads through another to the third, and the third back to the first.
        // Such a ring only works if an object exists before the links to it are filled.
        Assert.Same(third, first.m_NextMission!.m_NextMission);
        Assert.Same(first, third.m_NextMission);
        Assert.Equal([3, 7, 9], [.. content.Assets.All<Quest>().Select(q => q.m_StartLevelİndex)]);
    }

    [Fact]
    public void Members_with_turkish_letters_and_odd_spellings_are_matched_as_written()
    {
        using var content = new ContentFixture();
        var görev = content.Assets.Require<Görev>("görev");

        // The names contain dotless ı and dotted İ, which case folding or a culture-aware
        // comparison could confuse with i and I. Possibilyt is private and is read back through
        // Chance.
        Assert.Equal(7, görev.ıd);
        Assert.Equal("Balıkçı", görev.İsim);
        Assert.Equal(0.25f, görev.Chance);
        Assert.Equal(3, content.Assets.Require<Quest>("first").m_StartLevelİndex);
    }

    [Fact]
    public void A_typed_load_takes_ids_from_file_names_or_id_members_and_entries_may_name_a_subtype()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("shots"));
        // No id is written, so the file name becomes the id. In the array below one file name
        // could not serve two entries, so each carries its own, and the optional type may repeat
        // the requested one.
        File.WriteAllText(folder.File("shots/plain.json"), """{ "Damage": 4 }""");
        File.WriteAllText(folder.File("shots/many.json"), """[{ "id": "a" }, { "id": "b", "type": "Shot", "Damage": 5 }]""");
        using var world = TestWorlds.Create();
        var assets = world.GetService<AssetDatabase>();

        var report = world.GetService<ContentLoader>().LoadAssets<Shot>(folder.File("shots"));

        Assert.Empty(report.Errors);
        Assert.Equal(3, report.AssetCount);
        Assert.Equal(4f, assets.Require<Shot>("plain").Damage);
        // The entry sets no Damage, so the initial 1 stands.
        Assert.Equal(1f, assets.Require<Shot>("a").Damage);
        Assert.Equal(5f, assets.Require<Shot>("b").Damage);
    }

    /// <summary>
    /// Each row plants one fault. The path leads to the value at fault, while the member is the
    /// nearest named one: a bad third id gives $.IDs[2] and IDs. The byte is tested just beyond its
    /// edge with 256, and 1e300 does not fit a float. The string "2" is no enum name, even though
    /// LASER has the value 2. An array entry without an id is reported at $[0]; broken JSON or a
    /// bare 42 has no member to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "Cuont": 1 }""", ContentErrorKind.UnknownMember, "$.Cuont", "Cuont")]
    [InlineData("""{ "count": 1 }""", ContentErrorKind.UnknownMember, "$.count", "count")]
    [InlineData("""{ "ReadOnly": 1 }""", ContentErrorKind.UnknownMember, "$.ReadOnly", "ReadOnly")]
    [InlineData("""{ "Count": "seven" }""", ContentErrorKind.WrongValue, "$.Count", "Count")]
    [InlineData("""{ "Count": 3.5 }""", ContentErrorKind.WrongValue, "$.Count", "Count")]
    [InlineData("""{ "Small": 256 }""", ContentErrorKind.WrongValue, "$.Small", "Small")]
    [InlineData("""{ "Speed": 1e300 }""", ContentErrorKind.WrongValue, "$.Speed", "Speed")]
    [InlineData("""{ "Flag": null }""", ContentErrorKind.WrongValue, "$.Flag", "Flag")]
    [InlineData("""{ "Hand": [1] }""", ContentErrorKind.WrongValue, "$.Hand", "Hand")]
    [InlineData("""{ "Tint": "#12345" }""", ContentErrorKind.WrongValue, "$.Tint", "Tint")]
    [InlineData("""{ "IDs": [1, 2, "x"] }""", ContentErrorKind.WrongValue, "$.IDs[2]", "IDs")]
    [InlineData("""{ "Range": { "Min": true } }""", ContentErrorKind.WrongValue, "$.Range.Min", "Min")]
    [InlineData("""{ "Drops": [{}, { "chanse": 1 }] }""", ContentErrorKind.UnknownMember, "$.Drops[1].chanse", "chanse")]
    [InlineData("""{ "Template": "#Arm" }""", ContentErrorKind.WrongValue, "$.Template", "Template")]
    [InlineData("""{ "Shot": { "Damage": "x" } }""", ContentErrorKind.WrongValue, "$.Shot.Damage", "Damage")]
    [InlineData("""{ "Kind": "LAZER" }""", ContentErrorKind.UnknownEnum, "$.Kind", "Kind")]
    [InlineData("""{ "Kind": "laser" }""", ContentErrorKind.UnknownEnum, "$.Kind", "Kind")]
    [InlineData("""{ "Kind": 9 }""", ContentErrorKind.UnknownEnum, "$.Kind", "Kind")]
    [InlineData("""{ "Kind": "2" }""", ContentErrorKind.UnknownEnum, "$.Kind", "Kind")]
    [InlineData("""{ "Shot": "nope" }""", ContentErrorKind.MissingReference, "$.Shot", "Shot")]
    [InlineData("""{ "Shots": ["pistol_shot", "nope"] }""", ContentErrorKind.MissingReference, "$.Shots[1]", "Shots")]
    [InlineData("""{ "Picture": "nope" }""", ContentErrorKind.MissingReference, "$.Picture", "Picture")]
    [InlineData("""{ "Template": "@nope" }""", ContentErrorKind.MissingReference, "$.Template", "Template")]
    [InlineData("""{ "Curve": "nope" }""", ContentErrorKind.MissingReference, "$.Curve", "Curve")]
    [InlineData("""{ "Curve": [[0]] }""", ContentErrorKind.WrongValue, "$.Curve", "Curve")]
    [InlineData("""{ "Curve": { "keys": [[0, 1]], "tangents": "wavy" } }""", ContentErrorKind.WrongValue, "$.Curve", "Curve")]
    [InlineData("""{ "type": "Nope" }""", ContentErrorKind.UnknownType, "$.type", "type")]
    [InlineData("""{ "type": "Gun" }""", ContentErrorKind.UnknownType, "$.type", "type")]
    [InlineData("""[{ "Count": 1 }]""", ContentErrorKind.WrongValue, "$[0]", "id")]
    [InlineData("""{ "Count": }""", ContentErrorKind.Unreadable, "$", null)]
    [InlineData("""42""", ContentErrorKind.Unreadable, "$", null)]
    public void Each_fault_names_the_file_the_path_and_the_member_and_the_load_goes_on(string json, ContentErrorKind kind, string path, string? member)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("kinds"));
        File.WriteAllText(folder.File("kinds/bad.json"), json);
        // A valid neighbour in the same folder shows that loading goes on; its Count of 2 cannot
        // be mistaken for the default 7.
        File.WriteAllText(folder.File("kinds/good.json"), """{ "Count": 2, "Shot": "pistol_shot" }""");
        using var world = TestWorlds.Create();
        var assets = world.GetService<AssetDatabase>();
        // Registered before the load because good.json and one of the rows refer to it; otherwise
        // a second missing reference would break the single-error check.
        assets.Register("pistol_shot", new Shot());

        var report = world.GetService<ContentLoader>().LoadAssets<Kinds>(folder.File("kinds"));

        var error = Assert.Single(report.Errors);
        Assert.Equal((kind, "kinds/bad.json", path, member), (error.Kind, error.File, error.Path, error.Member));
        Assert.Contains("kinds/bad.json: " + path, error.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, assets.Require<Kinds>("good").Count);
    }

    /// <summary>
    /// Halfway between the values 1 and 0.25 lies (1 + 0.25) / 2 = 0.625. The bare key list and the
    /// object form must both give it, within 0.01, and the last key's value must be exact.
    /// </summary>
    [Theory]
    [InlineData("""[[0, 1], [1, 0.25]]""", 0.625f)]
    [InlineData("""{ "keys": [[0, 1], [1, 0.25]], "tangents": "linear" }""", 0.625f)]
    public void A_curve_is_written_inline_in_its_own_form(string curve, float middle)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("curved.json"), $$"""{ "Curve": {{curve}} }""");
        using var world = TestWorlds.Create();

        var report = world.GetService<ContentLoader>().LoadAssets<Kinds>(folder.Path);

        Assert.Empty(report.Errors);
        var read = world.GetService<AssetDatabase>().Require<Kinds>("curved").Curve!;
        Assert.Equal(2, read.Length);
        Assert.Equal(0.25f, read.Evaluate(1f));
        Assert.InRange(read.Evaluate(0.5f), middle - 0.01f, middle + 0.01f);
    }

    [Fact]
    public void A_value_that_fails_leaves_its_member_at_the_default_and_the_rest_of_the_asset_is_filled()
    {
        using var folder = new TempFolder();
        // Two values fail, Count and the middle id. Count stays at 7, and the array keeps its
        // length with 0 in the failed slot, so 3 remains at index 2.
        File.WriteAllText(folder.File("half.json"), """{ "Count": "x", "Title": "kept", "IDs": [1, "x", 3] }""");
        using var world = TestWorlds.Create();

        var report = world.GetService<ContentLoader>().LoadAssets<Kinds>(folder.Path);

        Assert.Equal(2, report.Errors.Count);
        var half = world.GetService<AssetDatabase>().Require<Kinds>("half");
        Assert.Equal((7, "kept"), (half.Count, half.Title));
        Assert.Equal([1, 0, 3], half.IDs);
    }

    [Fact]
    public void A_second_asset_with_the_same_type_and_id_is_refused()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a.json"), """{ "id": "same", "Damage": 2 }""");
        File.WriteAllText(folder.File("b.json"), """{ "id": "same", "Damage": 3 }""");
        using var world = TestWorlds.Create();

        var report = world.GetService<ContentLoader>().LoadAssets<Shot>(folder.Path);

        var error = Assert.Single(report.Errors);
        Assert.Equal(ContentErrorKind.DuplicateId, error.Kind);
        Assert.EndsWith("b.json", error.File, StringComparison.Ordinal);
        // The asset from a.json was loaded first and stays: a refused duplicate must not overwrite
        // it.
        Assert.Equal(2f, world.GetService<AssetDatabase>().Require<Shot>("same").Damage);
    }
}
