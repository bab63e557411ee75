using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>The diver's eyes behind the visor: they narrow as it fires ("fire"), squeeze shut when hurt ("hit") and can grin ("can").</summary>
public sealed class EyesManager : Component
{
    private static readonly int FireHash = Animator.StringToHash("fire");
    private static readonly int HitHash = Animator.StringToHash("hit");
    private static readonly int CanHash = Animator.StringToHash("can");

    /// <summary>The diver's eyes.</summary>
    public static EyesManager? instance => Singleton.Of<EyesManager>();

    /// <summary>Its own animator, taken when created.</summary>
    public Animator? anim;

    /// <summary>Changes the eyes: "fire", "hit" or "can"; anything else changes nothing.</summary>
    public void ChanceEyes(string? tex)
    {
        switch (tex)
        {
            case "fire":
                Log.Debug("göz");
                anim?.SetTrigger(FireHash);
                break;
            case "hit":
                anim?.SetTrigger(HitHash);
                break;
            case "can":
                anim?.SetTrigger(CanHash);
                break;
        }
    }

    protected override void Awake()
    {
        Singleton.Publish(this);
        anim ??= GetComponent<Animator>();
    }
}
