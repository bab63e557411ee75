using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// What an ammunition box holds for each counter, and the notice it shows: "+32 Ammo" is <see cref="Ammo"/> and
/// <see cref="AmmoName"/>, in the chosen language. A floor weapon already carried tops up its own counter by the same amount.
/// </summary>
[DataAsset]
public sealed class AmmoPack
{
    public int Ammo = 32;

    public int ShellAmmo = 16;

    public int EnergyAmmo = 12;

    public int BoltAmmo = 8;

    public int ExplosiveAmmo = 6;

    /// <summary>The name of each counter in the notice, by key in the texts.</summary>
    public LanguageText? AmmoName;

    public LanguageText? ShellName;

    public LanguageText? EnergyName;

    public LanguageText? BoltName;

    public LanguageText? ExplosiveName;

    /// <summary>The notice when every counter is full.</summary>
    public LanguageText? Full;

    /// <summary>What the pack adds to a counter.</summary>
    public int Amount(AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => Ammo,
        AmmoCounter.ShellAmmo => ShellAmmo,
        AmmoCounter.EnergyAmmo => EnergyAmmo,
        AmmoCounter.BoltAmmo => BoltAmmo,
        _ => ExplosiveAmmo,
    };

    /// <summary>The notice of an amount added to a counter, in the chosen language: "+16 Shell".</summary>
    public string Message(Texts texts, AmmoCounter counter) => texts.Plus(Amount(counter), Name(counter), NameKey(counter));

    /// <summary>The notice when every counter is full, in the chosen language.</summary>
    public string FullMessage(Texts texts) => texts.Get(Full, TextKeys.AmmoFull);

    private LanguageText? Name(AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => AmmoName,
        AmmoCounter.ShellAmmo => ShellName,
        AmmoCounter.EnergyAmmo => EnergyName,
        AmmoCounter.BoltAmmo => BoltName,
        _ => ExplosiveName,
    };

    // The game's own names, for a pack authored without them.
    private static string NameKey(AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => TextKeys.AmmoNormal,
        AmmoCounter.ShellAmmo => TextKeys.AmmoShell,
        AmmoCounter.EnergyAmmo => TextKeys.AmmoEnergy,
        AmmoCounter.BoltAmmo => TextKeys.AmmoBolt,
        _ => TextKeys.AmmoExplosive,
    };
}
