/*
 * Checks the player's health: how points turn into heart sprites, how hits are spaced, and what
 * the last point sets off. Rebuild sets the points on the run's stats and redraws the bar, and
 * Shown turns the bar into a string of F, H and E. HitsTaken acts as an attacker that respects
 * canShoot, so the count it returns reflects the invulnerable time. The tests let
 * invulnerableSeconds pass before a new hit or dive, so that an earlier hit does not hide the
 * result.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Ui;

namespace Deepwake.Game.Tests.Player;

public sealed class HealthTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// Hearts number max / 2 rounded down, filled from the left: 1 point of 6 is a half heart and
    /// two empty ones.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "F")]
    [InlineData(2, 1, "H")]
    [InlineData(2, 0, "E")]
    [InlineData(4, 3, "FH")]
    [InlineData(4, 2, "FE")]
    [InlineData(5, 5, "FF")] // an odd maximum gives two hearts of two points
    [InlineData(5, 3, "FH")]
    [InlineData(6, 1, "HEE")]
    public void The_hearts_show_two_points_each_full_half_or_empty(int max, int current, string hearts)
    {
        using var rig = new PlayerRig(content);
        var health = Rebuild(rig, max, current);

        Assert.Equal(hearts, Shown(health));
        var panel = rig.World.Find("HealthPanel")!.Transform;
        // Counts the heart objects in the panel too, which shows that those drawn before the
        // rebuild no longer hang there.
        Assert.Equal(hearts.Length, Enumerable.Range(0, panel.ChildCount).Count(i => panel.GetChild(i).SceneObject.Name == PlayerHealth.HeartName));
    }

    [Fact]
    public void A_hit_costs_a_point_and_the_player_cannot_be_hit_again_for_a_moment_nor_while_diving()
    {
        using var rig = new PlayerRig(content);
        var health = Rebuild(rig, 6, 6);
        var flash = rig.World.Find("HitPanel")!.GetComponent<Image>()!;
        rig.RunSeconds(health.invulnerableSeconds);
        var from = rig.PlayerAt;

        // Hits land at 0, T and 2T within 72 frames, so exactly three hold the invulnerable time T
        // to roughly 0.4 to 0.6 s.
        Assert.Equal(3, HitsTaken(rig, health, rig.PlayerAt + new Vector2(-1f, 0f), seconds: 1.2f));
        Assert.Equal(3, rig.Stats.CurrentHealth);
        Assert.Equal("FHE", Shown(health));

        rig.RunSeconds(health.invulnerableSeconds);
        // Zero seconds still runs one frame, which gives a single hit.
        HitsTaken(rig, health, rig.PlayerAt + new Vector2(-1f, 0f), seconds: 0f);
        Assert.True(rig.Camera.shaking);
        rig.Run(2);
        // The source stands one unit to the left, so the push is to the right. The start point was
        // taken before the first three hits, so their pushes count as well.
        Assert.True(rig.PlayerAt.X > from.X + 0.5f, "the hit pushes the diver away from what hit it");
        Assert.InRange(flash.Color.A, 0.1f, 1f);

        // The last hit's protection has to run out first; otherwise canShoot could be false
        // without the dive.
        rig.RunSeconds(health.invulnerableSeconds);
        rig.Player.Dive();
        rig.Run(1);
        Assert.False(health.canShoot);
        rig.RunSeconds(rig.Player.diveTime + health.invulnerableSeconds);
        Assert.True(health.canShoot);
    }

    [Fact]
    public void A_blast_hurts_the_player_once_and_the_last_point_opens_the_death_panel()
    {
        using var rig = new PanelRig(content);
        var health = Rebuild(rig.Rig, 2, 2);
        rig.RunSeconds(health.invulnerableSeconds);
        var prefabs = rig.World.GetService<PrefabLibrary>();
        var blast = prefabs.Instantiate("explosion");
        blast.Transform.Position2D = rig.Rig.PlayerAt;
        // The blast stays on the player for ten frames but may take only one of the two points.
        rig.Run(10);
        Assert.Equal(1, rig.Rig.Stats.CurrentHealth);
        Assert.False(health.died);

        rig.RunSeconds(health.invulnerableSeconds);
        // Called directly, with the blast only as the source, so the second point goes without
        // depending on another explosion.
        health.GetDamage(blast);
        Assert.True(health.died);
        Assert.True(rig.Death.RestartPanel!.ActiveSelf);
        Assert.True(rig.Ui.RunOver);

        // Dead: another hit plays its sound and changes nothing.
        health.GetDamage(blast);
        Assert.Equal(0, rig.Rig.Stats.CurrentHealth);
    }

    /// <summary>
    /// Both stats are written before the bar is built from them, and the old hearts are cleared
    /// first so that they do not add to the new ones.
    /// </summary>
    private static PlayerHealth Rebuild(PlayerRig rig, int max, int current)
    {
        rig.Stats.MaxHealth = max;
        rig.Stats.CurrentHealth = current;
        var health = rig.Player.GetComponent<PlayerHealth>()!;
        health.ClearBars();
        health.createHealthBar();
        return health;
    }

    /// <summary>
    /// A sprite that is neither the full nor the half heart counts as empty.
    /// </summary>
    private static string Shown(PlayerHealth health) =>
        string.Concat(health.healthsBar.Select(h => h.Sprite == health.fullHeart ? 'F' : h.Sprite == health.halfHeart ? 'H' : 'E'));

    // Hits the player from a point, as a source that tests canShoot does, every frame for that long; the hits that counted.
    private static int HitsTaken(PlayerRig rig, PlayerHealth health, Vector2 from, float seconds)
    {
        var source = rig.World.CreateObject("Hitter");
        source.Transform.Position2D = from;
        var before = rig.Stats.CurrentHealth;
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds * 60f));
        for (var i = 0; i < frames; i++)
        {
            // The test for canShoot sits with the source, so this loop calls GetDamage only when a
            // hit may count.
            if (health.canShoot)
            {
                health.GetDamage(source);
            }

            rig.Run(1);
        }

        // Points lost equal hits, since a hit costs one point.
        return before - rig.Stats.CurrentHealth;
    }
}
