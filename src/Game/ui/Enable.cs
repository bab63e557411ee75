using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>An object that hides itself <see cref="timer"/> seconds after each time it is shown; projectiles use it as their lifetime.</summary>
public sealed class Enable : Component
{
    public float timer = 0.43f;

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
