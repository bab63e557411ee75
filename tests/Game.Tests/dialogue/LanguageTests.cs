/*
 * Covers the game's texts in two languages: how a LanguageText picks a version, how Texts settles
 * on a language from the settings, and what TextChecks reports. The shipped content must pass
 * without an error, while the faulty cases are built in memory or written as JSON into a
 * ContentFolderFixture. Texts.Load works from the AssetDatabase and the settings, so both have to
 * be filled before it is called.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Dialogue;

public sealed class LanguageTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void Every_text_of_the_game_reads_in_both_languages_and_every_label_names_a_text()
    {
        using var world = TestWorld.CreateWithContent(content);
        // Captured after the content is loaded, so only errors logged by the checks are counted.
        using var log = Log.Capture();

        Assert.Equal(0, TextChecks.Run(world));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    // Versions as "id:text", in list order.
    [Theory]
    [InlineData(new[] { "0:Play", "1:Oyna" }, 1, "Oyna")]
    [InlineData(new[] { "1:Oyna", "0:Play" }, 0, "Play")]        // by identifier, not by place
    [InlineData(new[] { "1:Oyna", "0:Play" }, 1, "Oyna")]
    [InlineData(new[] { "0:Play", "1:Oyna" }, 2, "Play")]        // no such language: the default's
    [InlineData(new[] { "0:Play", "1:" }, 1, "Play")]            // an empty version counts as missing
    [InlineData(new[] { "1:Oyna", "2:Spiel" }, 0, "Oyna")]       // no default either: the first entry
    [InlineData(new[] { "0:Play", "1:Oyna", "1:Oyna!" }, 1, "Oyna!")] // several claim it: the last
    [InlineData(new string[0], 1, "")]
    public void A_text_picks_its_version_by_language_identifier(string[] versions, int language, string shown)
    {
        var text = new LanguageText();
        foreach (var version in versions)
        {
            // Splits at the first colon: "1:" becomes identifier 1 with an empty text. An entry
            // without a colon would throw on the slice.
            var colon = version.IndexOf(':');
            text.Languages.Add(new LanguageList { _LanguageID = int.Parse(version[..colon]), _Tex = version[(colon + 1)..] });
        }

        // Language 0 is the default here. With no versions at all the result is an empty string,
        // not null.
        Assert.Equal(shown, text.Pick(language, fallbackId: 0));
    }

    /// <summary>
    /// Null means nothing was stored. Identifier 1 is in the set below and is used; 7 is not, so
    /// language 0 is chosen and one warning names the key.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(7, 0, 1)]
    public void The_stored_language_is_used_when_the_game_has_it(int? stored, int chosen, int warnings)
    {
        using var log = Log.Capture();
        using var world = TestWorld.Create();
        if (stored is { } id)
        {
            world.Settings.SetInt(Texts.LanguageKey, id);
        }

        var assets = world.GetService<AssetDatabase>();
        assets.Register(LanguageSet.DefaultId, new LanguageSet
        {
            Languages = [new() { _LanguageID = 0, _Tex = "English" }, new() { _LanguageID = 1, _Tex = "Türkçe" }],
        });
        var texts = Texts.Of(world);
        texts.Load(assets, world.Settings);

        Assert.Equal(chosen, texts.Current);
        Assert.Equal(warnings, log.Count(LogLevel.Warning, Texts.LanguageKey));
        // Loading leaves the setting as it found it: the default is not written when nothing was
        // stored, and an unusable 7 is not removed.
        Assert.Equal(stored is not null, world.Settings.HasKey(Texts.LanguageKey));
    }

    [Fact]
    public void A_text_without_a_turkish_version_and_a_label_naming_no_text_are_reported_once_and_still_read()
    {
        using var folder = new ContentFolderFixture();
        // Two texts lack a Turkish version, menu.play and the title nested in the skill, so the
        // checks must look inside other assets too. menu.quit is complete and acts as the control.
        folder.Write("assets/texts.json", """
            [
              { "type": "LanguageSet", "id": "languages", "Languages": [{ "_LanguageID": 0, "_Tex": "English" }, { "_LanguageID": 1, "_Tex": "Türkçe" }] },
              { "type": "LanguageText", "id": "menu.play", "Languages": [{ "_LanguageID": 0, "_Tex": "PLAY" }] },
              { "type": "LanguageText", "id": "menu.quit", "Languages": [{ "_LanguageID": 0, "_Tex": "QUIT" }, { "_LanguageID": 1, "_Tex": "ÇIKIŞ" }] },
              { "type": "Skills", "id": "fins", "Title": { "Languages": [{ "_LanguageID": 0, "_Tex": "Fins" }] } }
            ]
            """);
        // Two labels name menu.ghost, which has no text, to show that the same missing text is
        // reported once and not per label.
        folder.Write("prefabs/buttons.json", """
            { "components": [{ "type": "RectTransform" }, { "type": "Canvas" }], "children": [
              { "name": "Play", "components": [{ "type": "RectTransform" }, { "type": "Text", "Key": "menu.play" }] },
              { "name": "Quit", "components": [{ "type": "RectTransform" }, { "type": "Text", "Key": "menu.quit" }] },
              { "name": "Ghost", "components": [{ "type": "RectTransform" }, { "type": "Text", "Key": "menu.ghost" }] },
              { "name": "Ghost again", "components": [{ "type": "RectTransform" }, { "type": "Text", "Key": "menu.ghost" }] }
            ] }
            """);
        using var world = TestWorld.Create();
        world.GetService<ContentLoader>().Load(folder.Path);
        var texts = Texts.Of(world);
        texts.Load(world.GetService<AssetDatabase>(), world.Settings);
        using var log = Log.Capture();

        TextChecks.Run(world);

        Assert.Equal(1, log.Count(LogLevel.Error, "'menu.play' has no Türkçe (1) version"));
        Assert.Equal(1, log.Count(LogLevel.Error, "unknown text 'menu.ghost'"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Skill 'fins' title has no Türkçe (1) version"));
        var buttons = world.GetService<PrefabLibrary>().Instantiate("buttons");
        // Switched after the buttons exist and with no frame run, so the labels must follow at
        // once. PLAY falls back to the default language, and an unknown key is shown as it stands.
        // The choice is also stored in the settings.
        texts.SetLanguage(1);
        Assert.Equal("PLAY", Label(buttons, "Play"));
        Assert.Equal("ÇIKIŞ", Label(buttons, "Quit"));
        Assert.Equal("menu.ghost", Label(buttons, "Ghost"));
        Assert.Equal(1, world.Settings.GetInt(Texts.LanguageKey));
    }

    /// <summary>
    /// Finds a child by name and reads its text; a missing child or Text component makes the test
    /// fail with an exception.
    /// </summary>
    private static string Label(SceneObject root, string name) => root.Transform.Find(name)!.SceneObject.GetComponent<Text>()!.Value;
}

/// <summary>An empty content folder of a test's own, removed with it.</summary>
internal sealed class ContentFolderFixture : IDisposable
{
    /// <summary>
    /// The system picks a unique name and creates the folder, so tests running side by side do not
    /// share one.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("deepwake-content-").FullName;

    public void Write(string relative, string text)
    {
        // Written in full because the Path property hides the class of that name here.
        var file = System.IO.Path.Combine(Path, relative);
        // WriteAllText does not create folders, so "assets/texts.json" needs its "assets" first.
        // Creating one that exists does nothing.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Recursive, since deleting a folder that still has content would throw otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(Path, recursive: true);
}
