using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Keeps its object, and whatever plays on it, alive across scene loads; copies in later scenes remove themselves.</summary>
public sealed class SoundtrackSystem : Component
{
    public static SoundtrackSystem? instance => Singleton.Of<SoundtrackSystem>();

    protected override void Awake() => Singleton.ClaimFirst(this);
}
