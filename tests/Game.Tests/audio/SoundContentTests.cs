/*
 * Checks the authored sounds and music by their measured levels, not by ear. The content comes
 * loaded from the shared fixture, so the load errors are simply read from it. Effects are measured
 * on their own samples, while tracks are played through a mixer first and measured on its output.
 */
using Deepwake.Engine.Audio;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Audio;

/// <summary>The authored sound bank and music load cleanly and sound like something.</summary>
public sealed class SoundContentTests(SharedContent content) : IClassFixture<SharedContent>
{
    public static TheoryData<string> StarterSounds() =>
    [
        "ui_click", "ui_hover", "page_flip_a", "page_flip_b", "weapon_select", "dive_splash", "surface", "bubble",
        "footstep_sand", "pistol_shot", "shotgun_blast", "crossbow_twang", "grenade_launch", "energy_zap",
        "melee_swoosh", "bullet_impact_wall", "enemy_hit", "enemy_death", "player_hurt", "explosion_small",
        "explosion_big", "pickup_ammo", "pickup_health", "coin", "chest_open", "portal_open", "boss_roar",
    ];

    [Fact]
    public void The_sound_bank_loads_without_errors() => Assert.Empty(content.Sounds.Errors);

    [Theory]
    [MemberData(nameof(StarterSounds))]
    public void Each_sound_is_short_audible_and_unclipped(string name)
    {
        var clip = content.Sounds.Get(name);

        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.03f, 2f);
        // The floor of 0.2 catches a sound too faint to hear, and the ceiling of 0.98 keeps it
        // under full scale.
        Assert.InRange(Signal.Peak(clip.Samples), 0.2f, 0.98f);
        // Compared to two decimals, so the last sample must be practically zero; a sound cut off
        // above that would end in a click.
        Assert.Equal(0f, clip.Samples[^1], 2);
    }

    [Fact]
    public void The_music_library_loads_without_errors() => Assert.Empty(content.Music.Errors);

    [Theory]
    [InlineData("sea_floor", 30f, 60f)]
    [InlineData("hub", 8f, 30f)]
    public void Each_music_track_loads_and_loops_within_its_length(string name, float minLoop, float maxLoop)
    {
        var track = content.Music.Get(name);

        Assert.NotNull(track);
        // Only the part that repeats is measured; an intro before LoopStart does not count.
        Assert.InRange(track.Length - track.LoopStart, minLoop, maxLoop);
        using var mixer = new AudioMixer();
        // Without a fade the opening is rendered at full level, so the RMS floor judges the track
        // and not a fade-in.
        mixer.Music.Play(track, fadeSeconds: 0);
        var output = new float[AudioFormat.SampleRate * 4 * 2];
        mixer.Mix(output);
        Assert.InRange(Signal.Rms(output), 0.02f, 0.5f);
        Assert.InRange(Signal.Peak(output), 0.05f, 0.9f);
    }
}
