using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Sends a pooled effect back to its pool (switches it off) a set time after each activation.</summary>
public sealed class ReturnToPool : Component
{
    /// <summary>Seconds of game time the object stays out.</summary>
    public float Seconds = 1f;

    private float _left;

    protected override void OnEnable() => _left = Seconds;

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
