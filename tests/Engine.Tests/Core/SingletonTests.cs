/*
 * Checks how components claim a singleton slot that belongs to a world, and which world a static
 * look-up reads. Keeper makes the claim named by its Rule from Awake, which AddComponent runs at
 * once, so results can be checked without a tick. Keeper.Instance asks for the holder in the
 * thread's current world. That world changes when another is created, ticked or made current, so
 * the order in which the worlds are used matters.
 */
namespace Deepwake.Engine.Tests.Core;

public sealed class SingletonTests
{
    public enum Rule
    {
        ClaimFirst,
        Publish,
        PublishIfNone,
    }

    /// <summary>
    /// ClaimFirst keeps the first holder, moves its object to the Survivors scene and destroys the
    /// second's object. Publish hands the slot to the newcomer and PublishIfNone leaves it with the
    /// first; under neither is the second destroyed or the first moved.
    /// </summary>
    [Theory]
    [InlineData(Rule.ClaimFirst, false, true, true)]
    [InlineData(Rule.Publish, true, false, false)]
    [InlineData(Rule.PublishIfNone, false, false, false)]
    public void A_second_candidate_follows_its_rule(Rule rule, bool secondHolds, bool secondDestroyed, bool firstSurvives)
    {
        using var world = TestWorlds.Create();
        var first = world.CreateObject("first").AddComponent(new Keeper { Rule = rule });
        var second = world.CreateObject("second").AddComponent(new Keeper { Rule = rule });

        Assert.Same(secondHolds ? second : first, Keeper.Instance);
        Assert.Same(Keeper.Instance, world.Singletons.Get<Keeper>());
        Assert.Equal(secondDestroyed, second.SceneObject.IsDestroyed);
        Assert.Equal(firstSurvives, first.SceneObject.Scene == world.Scenes.Survivors);
    }

    [Fact]
    public void A_slot_empties_when_its_holder_is_destroyed_and_the_next_claim_wins()
    {
        using var world = TestWorlds.Create();
        var first = world.CreateObject("first").AddComponent(new Keeper { Rule = Rule.ClaimFirst });
        first.SceneObject.DestroyImmediate();

        Assert.Null(Keeper.Instance);
        var next = world.CreateObject("next").AddComponent(new Keeper { Rule = Rule.ClaimFirst });
        Assert.Same(next, Keeper.Instance);
        Assert.False(next.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Each_world_has_its_own_holders_and_the_thread_sees_the_world_that_last_ran()
    {
        using var one = TestWorlds.Create();
        var first = one.CreateObject("keeper").AddComponent(new Keeper { Rule = Rule.ClaimFirst });
        using var two = TestWorlds.Create();
        // Creating the second world made it current, so the look-up comes back empty although the
        // first world still has its holder.
        Assert.Null(Keeper.Instance);
        var second = two.CreateObject("keeper").AddComponent(new Keeper { Rule = Rule.ClaimFirst });

        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(second, Keeper.Instance);
        one.Tick(TestWorlds.Frame);
        Assert.Same(first, Keeper.Instance);
        two.MakeCurrent();
        Assert.Same(second, Keeper.Instance);

        // A world ticked inside another world's hook hands the thread back when it returns.
        var seen = new List<Keeper?>();
        one.CreateObject("nested").AddComponent(new Probe(() =>
        {
            two.Tick(TestWorlds.Frame);
            seen.Add(Keeper.Instance);
        }));
        one.Tick(TestWorlds.Frame);
        Assert.Equal([first], seen);

        // A world made and ticked on another thread is current there only.
        var elsewhere = false;
        // The outcome goes into a variable and is asserted after Join, because an exception on a
        // bare thread would end the process instead of failing the test.
        var thread = new Thread(() =>
        {
            using var three = TestWorlds.Create();
            var third = three.CreateObject("keeper").AddComponent(new Keeper { Rule = Rule.ClaimFirst });
            three.Tick(TestWorlds.Frame);
            elsewhere = ReferenceEquals(third, Keeper.Instance) && !third.SceneObject.IsDestroyed;
        });
        thread.Start();
        thread.Join();
        Assert.True(elsewhere);
        Assert.Same(first, Keeper.Instance);

        // The first world is current here, and disposing it leaves the thread with none; the
        // second does not step in. The using disposes the first again at the end, so Dispose has
        // to bear a second call.
        one.Dispose();
        Assert.Null(World.Current);
    }

    private sealed class Keeper : Component
    {
        /// <summary>
        /// Has to be set before AddComponent, as the object initializers do, because Awake reads it
        /// during that call.
        /// </summary>
        public Rule Rule;

        public static Keeper? Instance => Singleton.Of<Keeper>();

        protected override void Awake()
        {
            switch (Rule)
            {
                case Rule.ClaimFirst:
                    Singleton.ClaimFirst(this);
                    break;
                case Rule.Publish:
                    Singleton.Publish(this);
                    break;
                case Rule.PublishIfNone:
                    Singleton.PublishIfNone(this);
                    break;
            }
        }
    }

    private sealed class Probe(Action onUpdate) : Component
    {
        private bool _done;

        protected override void Update()
        {
            if (!_done)
            {
                // Set before the callback, which ticks another world, so that it runs once
                // whatever happens inside it.
                _done = true;
                onUpdate();
            }
        }
    }
}
