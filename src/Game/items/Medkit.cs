using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A health kit (pool id 68): one hit point back, or the HUD's "MaxHealth" notice when health is full.</summary>
public sealed partial class Medkit : TouchPickup
{
    /// <summary>The run state.</summary>
    public StatsClass? stat;

    /// <summary>The HUD notice "MaxHealth": health is full.</summary>
    public HudNotice? animat;

    /// <summary>What the notice says; the game's own words when not authored.</summary>
    public LanguageText? fullText;

    private int _noticeMiss;

    /// <summary>One hit point, up to the run's maximum.</summary>
    public void GiveMed()
    {
        stat ??= StatsClass.holder;
        if (stat is not null)
        {
            if (stat.CurrentHealth + 1 > stat.MaxHealth)
            {
                animat?.Show(Texts.Of(World).Get(fullText, TextKeys.MaxHealth));
            }
            else
            {
                stat.CurrentHealth++;
            }

            RedrawHearts();
        }

        UsedUp();
    }

    protected override void Give() => GiveMed();

    protected override void OnEnable()
    {
        base.OnEnable();
        stat = StatsClass.holder;
        if (!animat.IsAlive())
        {
            animat = World.Find("MaxHealth", ref _noticeMiss)?.GetComponent<HudNotice>();
        }
    }

    // The hearts of the play screen, drawn again for the new health.
    partial void RedrawHearts();
}
