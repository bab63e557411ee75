namespace Deepwake.Engine.Input;

/// <summary>
/// A key that runs an action on the frame it goes down, checked at the start of the frame right after input and
/// the UI, so what it switches (a debug view, a host toggle) takes effect within that frame. The views it switches
/// stay free of input: the game or the host binds the key.
/// </summary>
public sealed class HotKey : IFrameSystem
{
    /// <summary>Order within <see cref="FramePhase.FrameStart"/>: after input is read and the UI has routed it.</summary>
    public const int Order = int.MinValue + 2;

    private readonly InputService _input;
    private readonly Action _pressed;

    private HotKey(InputService input, KeyCode key, Action pressed)
    {
        _input = input;
        Key = key;
        _pressed = pressed;
    }

    /// <summary>The key listened to.</summary>
    public KeyCode Key { get; }

    /// <summary>Runs <paramref name="pressed"/> in <paramref name="world"/> each time <paramref name="key"/> goes down.</summary>
    public static HotKey Bind(World world, KeyCode key, Action pressed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pressed);
        var hotKey = new HotKey(world.Input, key, pressed);
        world.AddSystem(FramePhase.FrameStart, hotKey, Order);
        return hotKey;
    }

    void IFrameSystem.Run(FramePhase phase)
    {
        if (_input.GetKeyDown(Key))
        {
            _pressed();
        }
    }
}
