using System.Reflection;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Checks of the texts made once at content load, each fault reported once and naming the text: a text without a
/// version for every language (the first language's words stand in), a version for a language the game does not
/// offer (items' and skills' own texts included), a label or code key that names no text (the key is shown), a
/// weapon without its name text.
/// </summary>
public static class TextChecks
{
    /// <summary>Runs every check on the world's loaded content; returns the number of faults.</summary>
    public static int Run(World world)
    {
        var assets = world.GetService<AssetDatabase>();
        var texts = Texts.Of(world);
        var faults = 0;
        foreach (var text in assets.All<LanguageText>())
        {
            faults += CheckVersions(texts, text, $"Text '{assets.IdOf(text)}'");
        }

        // Items and skills carry their texts inline; one they lack is the content checks' to report.
        foreach (var item in assets.All<Items>())
        {
            faults += CheckInline(texts, item.Title, item.Desciription, $"Item '{assets.IdOf(item)}'");
        }

        foreach (var skill in assets.All<Skills>())
        {
            faults += CheckInline(texts, skill.Title, skill.Desciription, $"Skill '{assets.IdOf(skill)}'");
        }

        foreach (var table in assets.All<KeyBindingTable>())
        {
            faults += CheckTable(texts, table, $"Controls table '{assets.IdOf(table)}'");
        }

        faults += CheckLabels(world.GetService<PrefabLibrary>(), texts);
        foreach (var field in typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.IsLiteral && field.GetRawConstantValue() is string key && !texts.Has(key))
            {
                faults++;
                Log.Error($"The game's text '{key}' ({nameof(TextKeys)}.{field.Name}) is not in the content; the key is shown.");
            }
        }

        var catalog = world.GetService<WeaponCatalog>();
        foreach (var weapon in assets.All<Weapon>())
        {
            if (assets.IdOf(weapon) is { } id && !catalog.IsRefused(weapon) && !texts.Has(Texts.WeaponPrefix + id))
            {
                faults++;
                Log.Error($"Weapon '{id}' has no name text '{Texts.WeaponPrefix}{id}'; its name '{weapon.weaponName}' is shown in every language.");
            }
        }

        return faults;
    }

    /// <summary>
    /// Reports, once, the languages <paramref name="text"/> has no version for and the versions of languages the game
    /// does not offer; <paramref name="owner"/> names it ("Skill 'speed' title"). Returns 1 when at fault.
    /// </summary>
    public static int CheckVersions(Texts texts, LanguageText? text, string owner)
    {
        if (text is null)
        {
            Log.Error($"{owner} is missing; nothing is shown.");
            return 1;
        }

        List<string>? problems = null;
        foreach (var language in texts.Languages)
        {
            if (text.Find(language._LanguageID) is null)
            {
                (problems ??= []).Add($"no {language._Tex} ({language._LanguageID}) version");
            }
        }

        foreach (var entry in text.Languages)
        {
            if (entry is not null && texts.IndexOf(entry._LanguageID) < 0)
            {
                (problems ??= []).Add($"a version for language {entry._LanguageID}, which the game does not offer");
            }
        }

        if (problems is null)
        {
            return 0;
        }

        Log.Error($"{owner} has {string.Join(" and ", problems)}; {texts.Languages[0]._Tex} is shown where a version is missing.");
        return 1;
    }

    private static int CheckInline(Texts texts, LanguageText? title, LanguageText? description, string owner) =>
        (title is null ? 0 : CheckVersions(texts, title, owner + " title")) +
        (description is null ? 0 : CheckVersions(texts, description, owner + " description"));

    private static int CheckTable(Texts texts, KeyBindingTable table, string owner)
    {
        var faults = 0;
        foreach (var row in table.Rows)
        {
            if (row?.Label is { } label)
            {
                faults += CheckVersions(texts, label, $"{owner} row '{row.Slot}'");
            }
        }

        foreach (var (path, name) in table.Names)
        {
            faults += name is null ? 0 : CheckVersions(texts, name, $"{owner} name of '{path}'");
        }

        foreach (var (action, name) in table.TouchNames)
        {
            faults += name is null ? 0 : CheckVersions(texts, name, $"{owner} touch name of '{action}'");
        }

        (LanguageText? Text, string Name)[] messages =
        [
            (table.NoBinding, nameof(table.NoBinding)), (table.Waiting, nameof(table.Waiting)), (table.Listening, nameof(table.Listening)),
            (table.ListeningPad, nameof(table.ListeningPad)), (table.Taken, nameof(table.Taken)), (table.Kept, nameof(table.Kept)),
            (table.Unusable, nameof(table.Unusable)), (table.Saved, nameof(table.Saved)), (table.ResetDone, nameof(table.ResetDone)),
            (table.NoPad, nameof(table.NoPad)), (table.TimedOut, nameof(table.TimedOut)), (table.Cancelled, nameof(table.Cancelled)),
        ];
        foreach (var (text, name) in messages)
        {
            faults += CheckVersions(texts, text, $"{owner} {name}");
        }

        return faults;
    }

    private static int CheckLabels(PrefabLibrary prefabs, Texts texts)
    {
        var faults = 0;
        var labels = new List<Text>();
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in prefabs.Names)
        {
            if (!prefabs.TryGet(name, out var template))
            {
                continue;
            }

            labels.Clear();
            reported.Clear();
            template.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels)
            {
                if (label.Key is { } key && !texts.Has(key) && reported.Add(key))
                {
                    faults++;
                    Log.Error($"Prefab '{name}': the label '{label.SceneObject.Name}' names the unknown text '{key}'; the key is shown.");
                }
            }
        }

        return faults;
    }
}
