using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// What an ammunition box holds for each counter, and the notice it shows: "+32 Ammo" is <see cref="Ammo"/> and
/// <see cref="AmmoName"/>. A floor weapon already carried tops up its own counter by the same amount.
/// </summary>
[DataAsset]
public sealed class AmmoPack
{
    public int Ammo = 32;

    public int ShellAmmo = 16;

    public int EnergyAmmo = 12;

    public int BoltAmmo = 8;

    public int ExplosiveAmmo = 6;

    public string AmmoName = "Ammo";

    public string ShellName = "Shell";

    public string EnergyName = "Energy";

    public string BoltName = "Bolt";

    public string ExplosiveName = "Explosive";

    /// <summary>The notice when every counter is full.</summary>
    public string Full = "Max Ammo";

    /// <summary>What the pack adds to a counter.</summary>
    public int Amount(AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => Ammo,
        AmmoCounter.ShellAmmo => ShellAmmo,
        AmmoCounter.EnergyAmmo => EnergyAmmo,
        AmmoCounter.BoltAmmo => BoltAmmo,
        _ => ExplosiveAmmo,
    };

    // Built once each: boxes are taken in steady play.
    private readonly string?[] _messages = new string?[5];

    /// <summary>The notice of an amount added to a counter: "+16 Shell".</summary>
    public string Message(AmmoCounter counter)
    {
        var index = (int)counter;
        if ((uint)index >= (uint)_messages.Length)
        {
            index = (int)AmmoCounter.ExplosiveAmmo;
        }

        return _messages[index] ??= $"+{Amount(counter)} {Name(counter)}";
    }

    private string Name(AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => AmmoName,
        AmmoCounter.ShellAmmo => ShellName,
        AmmoCounter.EnergyAmmo => EnergyName,
        AmmoCounter.BoltAmmo => BoltName,
        _ => ExplosiveName,
    };
}
