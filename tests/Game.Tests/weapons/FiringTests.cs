/*
 * Fires the player's weapon in a PlayerRig and measures what follows: ammunition, shots, timing,
 * spread, recoil, casings, HUD and aim. Test makes a weapon with known values, Hold puts it in the
 * player's hands, and then Fire or simulated input pulls the trigger while frames run. Live finds
 * the projectiles that carry the weapon's own Bullet object, and Shots counts them. The counts
 * rely on Test's shots standing still and outliving the test. WeaponFunctions and the item and
 * skill managers are reached through static instances, so a rig must be built first.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Weapons;

/// <summary>Trigger pulls of the player's weapon, from the game's own player, HUD and pool, with a test weapon in hand.</summary>
public sealed class FiringTests(SharedContent content) : IClassFixture<SharedContent>
{
    // A projectile template of the game (the flintlock ball) and another (the pellet).
    private const int Ball = 1;
    private const int Pellet = 2;

    /// <summary>
    /// The waste is charged once for a pull, not for each shot: SHELL goes from 20 to 17 with waste
    /// 3 while three shots leave. A fractional Burst rounds up, 2.5 giving 3 shots, and a Burst of
    /// 0 still pays but fires none. BOLT with 2 left cannot pay 3, so nothing is spent or fired.
    /// For BOLT, 10 left counts as low and 11 does not. MELEE and iCE spend nothing.
    /// </summary>
    [Theory]
    // fire type, count before, ammoWaste, Burst, infinite → count after, shots, HUD text, low
    [InlineData(Bullet.type.NORMAL, 40, 1, 1f, false, 39, 1, "39", false)]
    [InlineData(Bullet.type.NORMAL, 0, 1, 1f, true, 0, 1, "0", true)]
    [InlineData(Bullet.type.SHELL, 20, 3, 3f, false, 17, 3, "17", false)]
    [InlineData(Bullet.type.NORMAL, 40, 1, 2.5f, false, 39, 3, "39", false)]
    [InlineData(Bullet.type.NORMAL, 40, 1, 0f, false, 39, 0, "39", false)]
    [InlineData(Bullet.type.BOLT, 2, 3, 1f, false, 2, 0, "2", true)]
    [InlineData(Bullet.type.BOLT, 11, 1, 1f, false, 10, 1, "10", true)]
    [InlineData(Bullet.type.BOLT, 12, 1, 1f, false, 11, 1, "11", false)]
    [InlineData(Bullet.type.MELEE, 5, 1, 1f, false, 5, 1, "Unlimited", false)]
    [InlineData(Bullet.type.iCE, 5, 1, 1f, false, 5, 1, "Unlimited", false)]
    public void A_trigger_pull_spends_once_fires_its_burst_and_shows_the_counter(
        Bullet.type fireType, int before, int waste, float burst, bool infinite, int after, int shots, string text, bool low)
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(fireType, w =>
        {
            w.ammoWaste = waste;
            w.Burst = burst;
            w.BurstTime = 0.05f;
        }));
        // Types that spend no counter give null here. The plain ammo counter is then filled
        // instead, and must keep its 5.
        var counter = AmmoTable.SpentBy(fireType) ?? AmmoCounter.Ammo;
        AmmoTable.Set(rig.Stats, counter, before);
        ItemManager.instance!.InfınıtyBullet = infinite;

        Functions(rig).Fire();
        rig.RunSeconds(0.1f);
        // Sampled early, because the flash is an animator state that may be over by the time the
        // burst has finished.
        var flashed = LowFlashed(rig);
        rig.RunSeconds(0.4f);

        Assert.Equal(after, AmmoTable.Count(rig.Stats, counter));
        // Half a second has passed in all, more than three shots at 0.05 s need, and the shots
        // live far longer, so none is missed.
        Assert.Equal(shots, Shots(rig, weapon.bullet!));
        var hud = rig.World.Find("bulletText")!.GetComponent<Text>()!;
        Assert.Equal(text, hud.Value);
        Assert.Equal(low ? Functions(rig).lowColor : Functions(rig).normalColor, hud.Color);
        Assert.Equal(low, flashed);
    }

    /// <summary>
    /// The next pull comes after Burst × BurstTime plus the reload: 3 × 0.1 + 0.5 = 0.8. The
    /// fire-rate skill divides the reload by 1.5, so 0.3 + 0.333 = 0.633. A melee delay comes
    /// first: 0.2 + 0.05 + 0.3 = 0.55.
    /// </summary>
    [Theory]
    // Burst, BurstTime, reloadTime, fire-rate skill, melee delay → shot times, the next pull accepted at
    [InlineData(3f, 0.1f, 0.5f, false, 0f, new[] { 0f, 0.1f, 0.2f }, 0.8f)]
    [InlineData(3f, 0.1f, 0.5f, true, 0f, new[] { 0f, 0.1f, 0.2f }, 0.633f)]
    [InlineData(1f, 0.05f, 0.3f, false, 0.2f, new[] { 0.2f }, 0.55f)]
    public void Shots_and_the_next_pull_keep_the_weapon_s_rhythm(
        float burst, float burstTime, float reload, bool firerate, float meleeDelay, float[] shotTimes, float nextPull)
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(Bullet.type.NORMAL, w =>
        {
            w.Burst = burst;
            w.BurstTime = burstTime;
            w.reloadTime = reload;
            w.melee = meleeDelay > 0f;
            w.MeleeDelay = meleeDelay;
        }));
        SkillManager.instance!.MoFirerate = firerate;
        var fire = Functions(rig);
        var start = rig.World.Time.Elapsed;
        var seen = new List<float>();
        // Below zero means no pull has been accepted yet, and it keeps the loop going. The limit
        // of 90 frames is 1.5 s, well past the slowest case.
        var accepted = -1f;

        fire.Fire();
        for (var frame = 0; frame < 90 && accepted < 0f; frame++)
        {
            // Adds one entry for each shot that is new since the last look. The look comes before
            // the frame is run, so a shot made inside Fire itself is timed at 0.
            for (var shots = Shots(rig, weapon.bullet!); seen.Count < shots;)
            {
                seen.Add((float)(rig.World.Time.Elapsed - start));
            }

            // Fire must set shooting before it returns; otherwise the first pass would already
            // take the weapon as ready, at time 0.
            if (!fire.shooting)
            {
                accepted = (float)(rig.World.Time.Elapsed - start);
            }

            rig.Run(1);
        }

        // Waits end at the first frame by which their time has passed: within a frame of the authored rhythm.
        Assert.Equal(shotTimes.Length, seen.Count);
        for (var i = 0; i < shotTimes.Length; i++)
        {
            Assert.InRange(seen[i], shotTimes[i], shotTimes[i] + (2f / 60f));
        }

        // One frame more than a single shot is allowed, since the waits of the burst and the
        // reload follow one another and each can end a little late.
        Assert.InRange(accepted, nextPull, nextPull + (3f / 60f));
    }

    [Fact]
    public void A_switch_during_a_burst_fires_the_rest_with_the_new_weapon()
    {
        using var rig = new PlayerRig(content);
        var first = Hold(rig, Test(Bullet.type.NORMAL, w =>
        {
            w.Burst = 3f;
            w.BurstTime = 0.1f;
        }));
        var second = Test(Bullet.type.NORMAL, w =>
        {
            w.Burst = 2f;
            w.BurstTime = 0.1f;
            w.BulletID = Pellet;
        });

        Functions(rig).Fire();
        // The first shot has already left inside Fire. Only primary is changed here, without load,
        // so the running burst has to read the weapon again for each shot.
        rig.Stats.primary = second;
        rig.RunSeconds(1f);

        // The first shot was the first weapon's; the burst then ends at the second weapon's count.
        Assert.Equal(1, Shots(rig, first.bullet!));
        Assert.Equal(1, Shots(rig, second.bullet!));
    }

    [Fact]
    public void Spread_turns_each_shot_but_never_the_fire_point()
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(Bullet.type.NORMAL, w =>
        {
            w.Burst = 6f;
            w.BurstTime = 0.02f;
            w.spreadAngle = 20;
        }));
        var firePoint = Functions(rig).FirePoint!;
        var aim = firePoint.Angle;

        Functions(rig).Fire();
        var angles = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            rig.Run(1);
            // Looked at after each frame of the burst, because a turn applied to the fire point
            // and later undone would not show at the end.
            Assert.Equal(0f, firePoint.LocalEulerAngles.Z, 3);
        }

        foreach (var shot in Live(rig, weapon.bullet!))
        {
            var off = Mathx.DeltaAngle(aim, shot.Transform.Angle);
            // Whole degrees from −20 to 19, as the upper bound is left out, with half a degree of
            // tolerance on either side.
            Assert.InRange(off, -20.5f, 19.5f);
            angles.Add(off);
        }

        Assert.Equal(6, angles.Count);
        // Six equal angles would mean that the spread was drawn once for the burst, or not at all.
        Assert.True(angles.Distinct().Count() > 1, "every shot went the same way");
    }

    [Fact]
    public void Recoil_is_read_at_the_time_since_the_trigger_pull()
    {
        using var rig = new PlayerRig(content);
        Hold(rig, Test(Bullet.type.NORMAL, w =>
        {
            w.KnockBack = 100f;
        }));
        var fire = Functions(rig);
        // Full at the pull, nothing a second later: long after the level started the first shot still kicks in full.
        fire.knockbackCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        fire.knockbackTime = 1f;
        rig.RunSeconds(3f);
        // Clears any movement left over, so the velocity read below is the kick alone.
        rig.Body.Velocity = Vector2.Zero;

        fire.Fire();

        var aim = fire.Transform.Right;
        // Measured against the aim, so a push backwards comes out positive. No frame has run since
        // Fire, which means the recoil is applied within the pull.
        var kick = Vector2.Dot(rig.Body.Velocity, -new Vector2(aim.X, aim.Y));
        // The force of 100 acts for one frame at the curve's full value of 1, and is divided by
        // the body's mass to give a speed.
        Assert.Equal(100f * rig.World.Time.DeltaTime / rig.Body.Mass, kick, 2);
    }

    [Fact]
    public void Each_shot_throws_a_casing_of_the_weapon_back_out_of_the_breech()
    {
        using var rig = new PlayerRig(content);
        Hold(rig, Test(Bullet.type.NORMAL, w =>
        {
            // Borrowed from a weapon of the game, so that the casing's picture can be recognised
            // by reference below.
            w.BulletSprite = rig.Stats.Envantory[0].BulletSprite;
            w.BulletMuzzleForce = 6f;
        }));
        var fire = Functions(rig);

        fire.Fire();

        // Pool entries stay listed while inactive, so the filter asks for an active one. Exactly
        // one may be out after a single shot.
        var casing = Assert.Single(ObjectPool.instance!.Pool, e => e.PooledObjID == ShootGun.CasingID && e.PooledObj!.ActiveSelf).PooledObj!;
        Assert.Same(rig.Stats.Envantory[0].BulletSprite, casing.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        var flight = casing.GetComponent<FakeHeightObject>()!;
        var aim = fire.Transform.Right;
        Assert.False(flight.isGrounded);
        // Between half and the whole of BulletMuzzleForce.
        Assert.InRange(flight.groundVelocity.Length(), 3f, 6f);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // keeps the casing within 5.5 degrees of straight back.
        Assert.True(Vector2.Dot(Vector2.Normalize(flight.groundVelocity), -new Vector2(aim.X, aim.Y)) > MathF.Cos(5.5f * MathF.PI / 180f));
        Assert.InRange(flight.verticalVelocity, 22f, 32f);
        // The upward speed is drawn as a whole number.
        Assert.Equal(MathF.Round(flight.verticalVelocity), flight.verticalVelocity);
    }

    [Fact]
    public void The_left_mouse_button_and_the_right_trigger_fire_while_held_but_not_from_the_play_screen_s_controls()
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(Bullet.type.NORMAL, w =>
        {
            w.reloadTime = 0.2f;
        }));
        rig.PointAt(PlayerRig.Start + new Vector2(7f, 0f));

        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.RunSeconds(1f);
        rig.Input.SetMouseButton(MouseButton.Left, false);
        var byMouse = Shots(rig, weapon.bullet!);

        rig.Input.PlugGamepad(0, "Xbox 360 Controller");
        rig.Run(1);
        rig.Input.SetTriggers(0, 0f, 1f);
        rig.RunSeconds(1f);
        rig.Input.SetTriggers(0, 0f, 0f);
        // The mouse's shots are still alive and would be counted again, so they are taken off.
        var byPad = Shots(rig, weapon.bullet!) - byMouse;

        // A press on the NEXT button is the button's.
        rig.RunSeconds(1f);
        var button = rig.World.Find("WeaponButton")!.GetComponent<RectTransform>()!;
        // The button's rectangle is in virtual screen units while the mouse moves in window units,
        // so its centre is converted through the letterbox.
        rig.Input.MoveMouse(rig.World.GetService<RenderWorld>().Letterbox.VirtualToWindow(button.Rect.Center));
        rig.Run(1);
        // Makes sure the pointer really is over the control; otherwise the check on the ammunition
        // would not be testing the button.
        Assert.True(rig.World.GetService<EventSystem>().IsPointerOverUi);
        var before = rig.Stats.Ammo;
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.RunSeconds(0.5f);
        rig.Input.SetMouseButton(MouseButton.Left, false);

        // Held for a second at a pull every 0.2 s (and a frame or two to come round).
        Assert.InRange(byMouse, 4, 5);
        Assert.InRange(byPad, 4, 5);
        Assert.Equal(before, rig.Stats.Ammo);
    }

    [Fact]
    public void Taking_a_weapon_dresses_the_hands_the_fire_point_and_the_hud()
    {
        using var rig = new PlayerRig(content);
        // Takes a weapon of the game the way the play screen does, instead of through Hold.
        rig.World.FindObjectOfType<MouseWhell>()!.Whell();
        var weapon = rig.Stats.primary!;
        var fire = Functions(rig);

        Assert.Same(weapon.sprite, fire.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(weapon.Outlinesprite, fire.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(new Vector3(weapon.Hand1, 0f), fire.hand!.LocalPosition);
        Assert.Equal(new Vector3(weapon.Hand2, 0f), fire.hand2!.LocalPosition);
        Assert.Equal(new Vector3(weapon.Firepoint, 0f), fire.FirePoint!.LocalPosition);
        Assert.Same(weapon.FullSprite, rig.World.Find("bulletSpriteRenderer")!.GetComponent<Image>()!.Sprite);
        // The weapon now in hand spends shells, so the HUD must have moved to that counter.
        Assert.Equal(rig.Stats.ShellAmmo.ToString(), rig.World.Find("bulletText")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_weapon_turns_to_the_cursor_and_changes_sides_with_it()
    {
        using var rig = new PlayerRig(content);
        var aim = rig.World.FindObjectOfType<WeaponAim>()!;

        rig.PointAt(PlayerRig.Start + new Vector2(-6f, 3f));
        rig.Run(2);
        var left = (aim.Transform.Angle, aim.Transform.LocalScale.Y);
        rig.PointAt(PlayerRig.Start + new Vector2(6f, 3f));
        rig.Run(2);
        var right = (aim.Transform.Angle, aim.Transform.LocalScale.Y);

        var cursor = rig.Cursor.Transform.Position2D - aim.Transform.Position2D;
        // The angle is worked out from the weapon's own position, not the player's, to one
        // decimal.
        Assert.Equal(Ricochet.AngleOf(cursor), right.Angle, 1);
        Assert.InRange(left.Angle, 90f, 180f);
        // On the left the weapon is mirrored in Y, as a turn past 90 degrees alone would show it
        // upside down.
        Assert.Equal((-1f, 1f), (left.Y, right.Y));
    }

    [Fact]
    public void A_shot_with_an_unknown_fire_type_and_no_templates_fires_nothing_and_throws_nothing()
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test((Bullet.type)27, w =>
        {
            // No template answers to these two numbers, so both projectile and muzzle lookups come
            // back with nothing.
            w.BulletID = 999;
            w.muzzleID = 998;
            w.BulletSprite = rig.Stats.Envantory[0].BulletSprite;
        }));
        var ammo = rig.Stats.Ammo;

        Functions(rig).Fire();
        rig.RunSeconds(0.5f);

        Assert.Equal(ammo, rig.Stats.Ammo);
        Assert.Equal(0, Shots(rig, weapon.bullet!));
        // The pull must still run to its end. Were shooting left on, the weapon would accept no
        // further pull.
        Assert.False(Functions(rig).shooting);
    }

    [Theory]
    // where the finger holds the gun stick (share of its radius to the right), how long → shots
    [InlineData(1f, 0.5f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void The_gun_stick_fires_while_held_near_its_rim(float reach, float seconds, bool fires)
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(Bullet.type.NORMAL, w => w.reloadTime = 0.1f));
        var centre = rig.StickCentre("GunJoystick");

        // The mouse plays the finger. It has to go down on the stick's centre before it is
        // dragged, so that the stick takes hold of the press.
        rig.Input.MoveMouse(centre);
        rig.Run(1);
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Run(1);
        rig.Input.MoveMouse(centre + new Vector2(rig.StickReach("GunJoystick") * reach, 0f));
        rig.RunSeconds(seconds);
        var held = Shots(rig, weapon.bullet!);
        rig.Input.MoveMouse(centre);
        rig.Run(1);
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Run(1);

        if (fires)
        {
            // A pull comes round after 0.05 + 0.1 = 0.15 s, so half a second holds about four; the
            // range leaves room for frame rounding.
            Assert.InRange(held, 3, 6);
        }
        else
        {
            // Counted again after the release, so neither holding halfway nor letting go may fire.
            Assert.Equal(0, Shots(rig, weapon.bullet!));
        }
    }

    [Fact]
    public void A_tap_on_the_gun_stick_aims_at_the_nearest_target_that_can_be_hit_and_fires()
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(Bullet.type.NORMAL));
        // This target is 5 units away (3, 4, 5) and the next one 6. The third is just 2 away but
        // cannot be hit, so choosing by distance alone would aim to the right.
        var near = TargetAt(rig, PlayerRig.Start + new Vector2(-3f, 4f));
        TargetAt(rig, PlayerRig.Start + new Vector2(6f, 0f));
        TargetAt(rig, PlayerRig.Start + new Vector2(2f, 0f)).CanShoot = false;
        rig.Run(1);

        rig.Input.MoveMouse(rig.StickCentre("GunJoystick"));
        rig.Run(1);
        rig.Input.SetMouseButton(MouseButton.Left, true);
        // Two frames without movement make the press a tap and not a hold.
        rig.Run(2);
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Run(1);

        var shot = Assert.Single(Live(rig, weapon.bullet!));
        var toNear = near.Transform.Position2D - rig.World.FindObjectOfType<WeaponAim>()!.Transform.Position2D;
        Assert.InRange(Mathx.DeltaAngle(Ricochet.AngleOf(toNear), shot.Transform.Angle), -1f, 1f);
    }

    [Fact]
    public void A_pad_s_right_stick_aims_through_the_gun_stick_without_firing()
    {
        using var rig = new PlayerRig(content);
        var weapon = Hold(rig, Test(Bullet.type.NORMAL));
        rig.Input.PlugGamepad(0, "Xbox 360 Controller");
        rig.Run(1);

        rig.Input.SetRightStick(0, new Vector2(1f, 0f));
        rig.RunSeconds(0.5f);
        // Letting go of the stick is part of the test: it must not count as a tap, which would
        // fire.
        rig.Input.SetRightStick(0, Vector2.Zero);
        rig.Run(2);

        Assert.True(rig.Cursor.Transform.Position.X > PlayerRig.Start.X + 4f);
        Assert.Equal(0, Shots(rig, weapon.bullet!));
    }

    [Fact]
    public void The_next_weapon_sounds_at_the_player()
    {
        // The manager is instantiated in the rig's set-up callback, so it is in the world when the
        // player's level starts.
        using var rig = new PlayerRig(content, world => world.GetService<PrefabLibrary>().Instantiate("audio_manager"));
        rig.Run(1);
        var manager = AudioManager.instance!;

        rig.World.FindObjectOfType<MouseWhell>()!.Whell();

        var playing = new List<AudioSource>();
        manager.SceneObject.GetComponentsInChildren(playing);
        // The manager's sources hang below it as children, and just one of them may be playing
        // after one switch.
        var source = Assert.Single(playing, s => s.IsPlaying);
        Assert.Equal(rig.PlayerAt, source.Transform.Position2D);
    }

    private static WeaponFunctions Functions(PlayerRig rig) => WeaponFunctions.instance!;

    // A weapon of the test's own, firing motionless long-lived shots so they can be counted.
    private static Weapon Test(Bullet.type fireType, Action<Weapon>? tweak = null)
    {
        var weapon = new Weapon
        {
            weaponName = "Test",
            bullet = new Bullet { fireType = fireType, ReleaseTime = 20f, ColliderSize = new Vector2(0.1f, 0.1f) },
            BulletID = Ball,
            muzzleID = 180,
            BurstTime = 0.05f,
            reloadTime = 0.1f,
            BulletForce = 0f,
        };
        // Runs last, so a test can override any of the values above, those of the bullet included.
        tweak?.Invoke(weapon);
        return weapon;
    }

    private static Weapon Hold(PlayerRig rig, Weapon weapon)
    {
        // Set before load, which takes no argument and has to find the weapon in the stats.
        rig.Stats.primary = weapon;
        Functions(rig).load();
        return weapon;
    }

    /// <summary>
    /// The target has no collider. It is there to be aimed at, and a Dummy can be hit unless the
    /// test says otherwise.
    /// </summary>
    private static Dummy TargetAt(PlayerRig rig, Vector2 at)
    {
        var target = rig.World.CreateObject("Target");
        target.Transform.Position = new Vector3(at, 0f);
        return target.AddComponent<Dummy>();
    }

    private static List<bulletFuntion> Live(PlayerRig rig, Bullet bullet)
    {
        var all = new List<bulletFuntion>();
        rig.World.FindObjectsOfType(all);
        // Matched by reference, so two weapons with equal values are still told apart. This holds
        // as long as a projectile carries the weapon's own Bullet object and not a copy.
        return all.Where(b => ReferenceEquals(b.function, bullet)).ToList();
    }

    private static int Shots(PlayerRig rig, Bullet bullet) => Live(rig, bullet).Count;

    private static bool LowFlashed(PlayerRig rig) =>
        rig.World.Find("Ammo box")!.GetComponent<Animator>()!.CurrentStateName == "low";
}
