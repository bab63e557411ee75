using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>The settings a fresh install starts with, written where the store holds nothing yet.</summary>
[DataAsset]
public sealed class SettingsDefaults
{
    /// <summary>Id of the game's defaults.</summary>
    public const string DefaultId = "default";

    /// <summary>Float settings and their first values.</summary>
    public Dictionary<string, float> Floats = new();

    /// <summary>Text settings (switches hold "true" or "false") and their first values.</summary>
    public Dictionary<string, string> Strings = new();

    /// <summary>The low end of the volume sliders, in decibels: there a bus falls silent.</summary>
    public float QuietestVolume = -40f;

    /// <summary>The world's defaults, or empty ones when the content brings none.</summary>
    public static SettingsDefaults Of(World world) =>
        world.GetService<AssetDatabase>().TryGet<SettingsDefaults>(DefaultId, out var defaults) ? defaults : new SettingsDefaults();
}

/// <summary>The keys of the player's settings that are not a single component's, and what they do at start-up.</summary>
public static class GameSettings
{
    /// <summary>"true": the game fills the screen.</summary>
    public const string FullScreenKey = "FullScreenSwitch";

    /// <summary>"false": the on-screen sticks and buttons are hidden (keyboard, mouse and pads still drive them).</summary>
    public const string TouchControlsKey = "TouchControlsSwitch";

    /// <summary>Writes the authored defaults the store lacks and brings the stored volumes to the mixer; once, at start-up.</summary>
    public static void Apply(World world)
    {
        var defaults = SettingsDefaults.Of(world);
        var settings = world.Settings;
        var written = false;
        foreach ((var key, var value) in defaults.Floats)
        {
            if (!settings.HasKey(key))
            {
                settings.SetFloat(key, value);
                written = true;
            }
        }

        foreach ((var key, var value) in defaults.Strings)
        {
            if (!settings.HasKey(key))
            {
                settings.SetString(key, value);
                written = true;
            }
        }

        if (written)
        {
            settings.Save();
        }

        Quality.ApplyStored(world, defaults.QuietestVolume);
    }

    /// <summary>A switch setting: on when it holds "true", else off, or <paramref name="absent"/> when missing.</summary>
    public static bool IsOn(World world, string key, bool absent = false) =>
        world.Settings.HasKey(key) ? world.Settings.GetString(key) == "true" : absent;
}
