using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Hides its object a moment after each time it is shown; projectiles use it as their lifetime.</summary>
public sealed class Enable : Component
{
    /// <summary>Seconds the object stays visible.</summary>
    public float timer = 0.43f;

    /// <summary>Seconds since the object was last shown.</summary>
    public float _Timer;

    protected override void OnEnable() => _Timer = 0f;

    protected override void Update()
    {
        _Timer += Time.DeltaTime;
        if (timer < _Timer)
        {
            SceneObject.SetActive(false);
        }
    }
}
