using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The scene's hit flash: a renderer shows a flash material for a moment of game time, then its normal material.
/// One component runs every flash, so a flash outlives the timers and the disabled parts of whatever was hit.
/// Flashes are not merged: two on one renderer run side by side and each restores the material it was given.
/// </summary>
public sealed class FlashDamage : Component
{
    /// <summary>The scene's flash; a later one replaces an earlier one.</summary>
    public static FlashDamage? intance => Singleton.Of<FlashDamage>();

    private readonly List<Running> _running = new(32);

    /// <summary>Flashes currently waiting to restore their renderer.</summary>
    public int RunningCount => _running.Count;

    /// <summary>Shows <paramref name="m_Flash"/> on the renderer for <paramref name="m_wait"/> seconds, then <paramref name="m_Original"/>.</summary>
    public void Flash(Renderer m_Renderer, Material m_Original, Material m_Flash, float m_wait)
    {
        if (!m_Renderer.IsAlive())
        {
            return;
        }

        m_Renderer.Material = m_Flash;
        _running.Add(new Running(m_Renderer, m_Original, Time.Elapsed + Math.Max(0f, m_wait), Time.FrameCount));
    }

    /// <summary>The flash of a boned body's renderer; the same as <see cref="Flash"/>.</summary>
    public void MeshRenderer(Renderer Mesh, Material m_Original, Material m_Flash, float m_wait) => Flash(Mesh, m_Original, m_Flash, m_wait);

    /// <summary>One flash as a sequence a caller may start on this component itself; the same effect as <see cref="Flash"/>.</summary>
    public IEnumerator<Wait> FlashSequence(Renderer m_Renderer, Material m_Original, Material m_Flash, float m_wait)
    {
        if (m_Renderer.IsAlive())
        {
            m_Renderer.Material = m_Flash;
        }

        yield return Wait.Seconds(m_wait);
        if (m_Renderer.IsAlive())
        {
            m_Renderer.Material = m_Original;
        }
    }

    protected override void Awake() => Singleton.Publish(this);

    protected override void Update()
    {
        var now = Time.Elapsed;
        var frame = Time.FrameCount;
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var flash = _running[i];
            // A flash shows for at least the frame it started in.
            if (frame <= flash.Frame || now < flash.Until)
            {
                continue;
            }

            if (flash.Renderer.IsAlive())
            {
                flash.Renderer.Material = flash.Original;
            }

            // Swap with the last: the order of flashes does not matter, each restores its own material.
            _running[i] = _running[^1];
            _running.RemoveAt(_running.Count - 1);
        }
    }

    // Running flashes stop where they are with their component.
    protected override void OnDisable() => _running.Clear();

    private readonly record struct Running(Renderer Renderer, Material Original, double Until, int Frame);
}
