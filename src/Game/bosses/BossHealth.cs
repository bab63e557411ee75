using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A hit counter shown on the boss health bar (the scene's slider named "BossHealth", at the top of the play screen):
/// each <see cref="GetDamage"/>, bound in the boss's own data, takes one notch. It counts hits, not the boss's health.
/// </summary>
public sealed class BossHealth : Component
{
    /// <summary>The name of the bar's object in the scene.</summary>
    public const string BarName = "BossHealth";

    /// <summary>Hits the counter starts with.</summary>
    public float _health = 10f;

    /// <summary>The bar, found when it starts.</summary>
    public Slider? _healthSlider;

    /// <summary>The name written over the bar (its first text), when set.</summary>
    public string Title = "";

    /// <summary>Shows the bar (its canvas group) from the start to the last notch.</summary>
    public bool ShowBar = true;

    /// <summary>One hit: one notch less; past the last, "BOSS DİED" each time.</summary>
    public void GetDamage()
    {
        if (_health <= 0f)
        {
            Log.Info("BOSS DİED");
        }

        _health -= 1f;
        if (_healthSlider is not null)
        {
            _healthSlider.Value = _health;
            if (ShowBar && _health <= 0f)
            {
                Show(false);
            }
        }
    }

    protected override void Start()
    {
        _healthSlider = World.Find(BarName)?.GetComponentInChildren<Slider>(includeInactive: true);
        if (_healthSlider is null)
        {
            Log.Warning($"'{Name}' has no boss health bar: no object '{BarName}' with a slider in the scene.");
            return;
        }

        if (Title.Length > 0 && _healthSlider.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = Title;
        }

        _healthSlider.MaxValue = _health;
        _healthSlider.Value = _health;
        if (ShowBar)
        {
            Show(true);
        }
    }

    // The bar waits in the scene, found but unseen, behind a canvas group.
    private void Show(bool shown)
    {
        if (_healthSlider?.GetComponentInParent<CanvasGroup>() is { } group)
        {
            group.Alpha = shown ? 1f : 0f;
        }
    }
}
