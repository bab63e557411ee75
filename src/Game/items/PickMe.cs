using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// A weapon lying on the floor, taken with the interaction control; its name plate opens while the diver stands at it.
/// A weapon already carried is not carried twice: it is taken into the hand and its own counter topped up, within its
/// cap. A kept weapon (<see cref="keep"/>) also joins the saved inventory, which is written at once.
/// </summary>
public sealed class PickMe : FloorPickup
{
    /// <summary>The weapon lying here; set by whoever spawns the pickup, before <see cref="Load"/>.</summary>
    public Weapon? gun;

    /// <summary>It has been taken.</summary>
    public bool Take;

    public StatsClass? Stat;

    /// <summary>Played when the weapon is taken.</summary>
    public AudioClip? CLİP;

    /// <summary>What a weapon already carried tops up its counter by.</summary>
    public AmmoPack? pack;

    /// <summary>The name's colour for each rarity (blue, red, pink, gold).</summary>
    public Color[] rarityColors = [];

    /// <summary>The weapon is kept for good: taking it writes it to the saved inventory.</summary>
    public bool keep;

    private int _noticeMiss;

    /// <summary>Shows the weapon lying here and its name.</summary>
    public override void Load()
    {
        ShowPicture(gun?.FullSprite);
        if (tex is not null)
        {
            tex.Value = Texts.Of(World).NameOf(gun);
            var rarity = gun is null ? -1 : (int)gun.RareType;
            if (rarity >= 0 && rarity < rarityColors.Length)
            {
                tex.Color = rarityColors[rarity];
            }
        }
    }

    /// <summary>Takes the weapon into the hand.</summary>
    public override void Interact()
    {
        Stat = StatsClass.holder;
        if (Take || gun is null || Stat is null)
        {
            return;
        }

        var audio = AudioManager.instance;
        var here = Transform.Position2D;
        if (audio.IsAlive())
        {
            audio.PlayClip(CLİP, here, 1f, World.Random.Range(0.9f, 1.2f));
        }

        if (Stat.Envantory.Contains(gun))
        {
            TopUp(Stat, gun);
        }
        else
        {
            Stat.Envantory.Add(gun);
        }

        Stat.primary = gun;
        WeaponFunctions.instance?.load();
        if (gun.PickUpsfx is { } sfx && audio.IsAlive())
        {
            audio.PlayClip(sfx, here, 1f, 1f);
        }

        if (keep)
        {
            Keep(Stat, gun);
        }

        Take = true;
        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Take = false;
        base.OnEnable();
    }

    // The weapon's own counter, by what it fires; blades and ice spend nothing and get nothing.
    private void TopUp(StatsClass run, Weapon weapon)
    {
        if (pack is null || weapon.bullet is not { } bullet || AmmoTable.SpentBy(bullet.fireType) is not { } counter)
        {
            return;
        }

        var full = AmmoTable.Count(run, counter) >= AmmoTable.Cap(run.PlayerData, counter);
        AmmoTable.Add(run, counter, pack.Amount(counter));
        World.Find("AddBulletText", ref _noticeMiss)?.GetComponent<HudNotice>()?.Show(full ? pack.FullMessage(Texts.Of(World)) : pack.Message(Texts.Of(World), counter));
    }

    private void Keep(StatsClass run, Weapon weapon)
    {
        if (run.WeaponsData is not { } saved)
        {
            Log.Warning($"{this}: '{weapon.weaponName}' is to be kept, but the run has no saved inventory.");
            return;
        }

        if (!saved.SavedEnvantory.Contains(weapon))
        {
            saved.SavedEnvantory.Add(weapon);
            saved.Save(World.Paths);
        }
    }
}
