using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>The level's name card: each time it is shown it fades in, stays a while and fades out again.</summary>
public sealed class NameCard : Component
{
    /// <summary>Seconds of the fade in, of the stay and of the fade out.</summary>
    public float FadeIn = 0.4f;

    public float Stay = 2.4f;

    public float FadeOut = 0.8f;

    private CanvasGroup? _group;
    private double _shownAt;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent(new CanvasGroup());

    protected override void OnEnable()
    {
        _shownAt = Time.Elapsed;
        Fade();
    }

    protected override void Update() => Fade();

    private void Fade()
    {
        if (_group is null)
        {
            return;
        }

        var t = (float)(Time.Elapsed - _shownAt);
        _group.Alpha = t < FadeIn ? t / FadeIn
            : t < FadeIn + Stay ? 1f
            : Mathx.Clamp01(1f - ((t - FadeIn - Stay) / FadeOut));
        _group.BlocksRaycasts = false;
        if (t > FadeIn + Stay + FadeOut)
        {
            SceneObject.SetActive(false);
        }
    }
}
