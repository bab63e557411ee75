using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The exit portal, a whale's mouth rising from the floor. Once its rise has opened the mouth (<see cref="Caneat"/>,
/// an event of the rising animation) the player walking in is swallowed: the play screen goes, the jaws close, and a
/// second later the next scene comes (<see cref="LevelIndex"/>). A weapon pickup pushed in travels to the next level
/// with the run.
/// </summary>
public sealed class Portal : Component
{
    private static readonly int CloseHash = Animator.StringToHash("close");

    /// <summary>The mouth's animator: its rise ends in <see cref="Caneat"/>; "close" shuts it.</summary>
    public Animator? anim;

    /// <summary>The scene the portal leads to.</summary>
    public int LevelIndex;

    /// <summary>The player has been swallowed.</summary>
    public bool inzone;

    /// <summary>The swallowed player.</summary>
    public SceneObject? pla;

    /// <summary>The mouth is open and may swallow.</summary>
    public bool Eat;

    /// <summary>Seconds from the swallow to the scene change.</summary>
    public float SwallowSeconds = 1f;

    /// <summary>Played as the mouth rises, and when the jaws close on the player.</summary>
    public AudioClip? riseClip;

    public AudioClip? gulp;

    /// <summary>Opens the mouth (the rising animation's last event).</summary>
    public void Caneat() => Eat = true;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        // A pooled portal rises again from closed.
        Eat = false;
        inzone = false;
        pla = null;
        Play(riseClip);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Player"))
        {
            if (!inzone && Eat)
            {
                pla = obj;
                StartSequence(Swallow());
            }

            return;
        }

        if (obj.CompareTag("Pickup") && obj.GetComponent<PickMe>() is { gun: { } weapon } pickup && StatsClass.holder is { } run)
        {
            run.NextLevelWeapons.Add(weapon);
            pickup.SceneObject.SetActive(false);
        }
    }

    private IEnumerator<Wait> Swallow()
    {
        UIEditor.instance?.SceneObject.SetActive(false);
        inzone = true;
        anim?.SetTrigger(CloseHash);
        Play(gulp);
        pla?.SetActive(false);
        Log.Info($"The whale swallows the diver: on to scene {LevelIndex}.");
        yield return Wait.Seconds(SwallowSeconds);
        MissionProgress.LevelLeft(World, LevelIndex);
        SceneChanges.Portal(LevelIndex, Manager.instance is { ad: true });
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clip, Transform.Position2D, 1f, 1f);
        }
    }
}
