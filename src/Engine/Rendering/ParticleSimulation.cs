namespace Deepwake.Engine;

/// <summary>Steps every enabled particle emitter once a frame in the animate phase, after animators and tweens have placed them.</summary>
internal sealed class ParticleSimulation : IWorldService<ParticleSimulation>, IFrameSystem
{
    /// <summary>Order within the animate phase (tweens run at 100).</summary>
    public const int Order = 200;

    private readonly SlotList<ParticleEmitter> _emitters = new(static (e, s) => e.SimulationSlot = s, static e => e.SimulationSlot);
    private readonly Time _time;

    private ParticleSimulation(Time time) => _time = time;

    /// <summary>Emitters being stepped.</summary>
    public int Count => _emitters.Count;

    public static ParticleSimulation Create(World world)
    {
        var simulation = new ParticleSimulation(world.Time);
        world.AddSystem(FramePhase.Animate, simulation, Order);
        return simulation;
    }

    public void Add(ParticleEmitter emitter) => _emitters.Add(emitter);

    public void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);

    public void Run(FramePhase phase)
    {
        var scaled = _time.FrameDeltaTime;
        var unscaled = _time.UnscaledDeltaTime;
        _emitters.BeginIteration();
        try
        {
            var count = _emitters.IterationCount;
            for (var i = 0; i < count; i++)
            {
                if (_emitters.At(i) is { } emitter)
                {
                    emitter.Step(emitter.UseUnscaledTime ? unscaled : scaled);
                }
            }
        }
        finally
        {
            _emitters.EndIteration();
        }
    }
}
