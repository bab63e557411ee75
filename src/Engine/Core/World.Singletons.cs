namespace Deepwake.Engine;

// The world's singletons, and the thread's current world through which code with no world at hand reaches them.
public sealed partial class World
{
    // The world that last ran on this thread, and how many worlds' turns are under way on it now.
    [ThreadStatic]
    private static World? ThreadCurrent;

    [ThreadStatic]
    private static int ThreadTurns;

    private WorldSingletons? _singletons;

    /// <summary>
    /// The calling thread's current world: the one that last ran on it. A world is made current on its thread
    /// when it is made, and for its turn whenever it ticks, draws, quits, loads a scene or calls a hook from
    /// outside a frame (creating, enabling or destroying objects). When its turn ends it stays current, unless
    /// the turn ran inside another world's turn: then the thread goes back to that one. So game code always
    /// sees the world that runs it, code between frames (tests, tools) sees the world it last made or ran,
    /// and two worlds on two threads never see each other. <see cref="MakeCurrent"/> names one explicitly.
    /// Null when none has run on this thread, or the last one was disposed.
    /// </summary>
    public static World? Current => ThreadCurrent is { IsDisposed: false } world ? world : null;

    /// <summary>The world's singletons, one slot per component type.</summary>
    public WorldSingletons Singletons => _singletons ??= new WorldSingletons();

    /// <summary>Makes this world the calling thread's <see cref="Current"/> one (two worlds on one thread: tests).</summary>
    public void MakeCurrent() => ThreadCurrent = this;

    /// <summary>Starts this world's turn on the calling thread; pass the result to <see cref="EndTurn"/>.</summary>
    internal World? BeginTurn()
    {
        var outer = ThreadCurrent;
        ThreadCurrent = this;
        ThreadTurns++;
        return outer;
    }

    /// <summary>Ends a turn begun with <see cref="BeginTurn"/>: a nested turn gives the thread back to the outer world.</summary>
    internal static void EndTurn(World? outer)
    {
        ThreadTurns--;
        if (ThreadTurns > 0)
        {
            ThreadCurrent = outer;
        }
    }

    // A new world becomes current unless it was made inside another world's turn.
    private void BecomeCurrentIfIdle()
    {
        if (ThreadTurns == 0)
        {
            ThreadCurrent = this;
        }
    }

    // A disposed world is nobody's current world; the thread goes back to the one before it if that one lives.
    private void LeaveThread(World? outer)
    {
        EndTurn(outer);
        if (ReferenceEquals(ThreadCurrent, this))
        {
            ThreadCurrent = outer is { IsDisposed: false } && !ReferenceEquals(outer, this) ? outer : null;
        }
    }
}
