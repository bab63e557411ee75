/*
 * Checks UiEvent on its own, for listener order, failures, removal and additions during a call,
 * and then on a Button cloned from a template. The first tests need no world; the last one clicks
 * a copy in a UiRig and uses CardStub to see which component received the call.
 */
using System.Numerics;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        using var log = Log.Capture();
        var calls = new List<int>();
        Action<int> record = calls.Add;
        var e = new UiEvent<int>();
        e.AddListener(record);
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => calls.Add(v * 10));

        e.Invoke(2);
        Assert.True(e.RemoveListener(record));
        e.Invoke(3);

        // The first call adds 2 and 20. By the second, record is gone, so only 30 follows. The
        // throwing listener stays registered and is logged once per call, hence two errors and two
        // listeners left.
        Assert.Equal([2, 20, 30], calls);
        Assert.Equal(2, log.Count(LogLevel.Error, "boom"));
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void Listeners_added_while_invoking_wait_for_the_next_invoke()
    {
        var e = new UiEvent();
        var count = 0;
        e.AddListener(() =>
        {
            count++;
            e.AddListener(() => count += 100);
        });

        e.Invoke();

        // Had the inner listener run in the same call, the count would be 101.
        Assert.Equal(1, count);
    }

    [Fact]
    public void Copies_of_a_template_call_their_own_components()
    {
        using var rig = new UiRig();
        var template = rig.World.CreateTemplate("Card");
        var rect = RectTransform.Of(template);
        rect.SizeDelta = new Vector2(20, 20);
        template.AddComponent(new Image());
        var button = (Button)template.AddComponent(new Button());
        var card = (CardStub)template.AddComponent(new CardStub());
        // Bound to the template's own card; instantiating must point the listener at the card on
        // each copy.
        button.OnClick.AddListener(card.Buy);

        var first = rig.World.Instantiate(template, rig.Root.Transform);
        var second = rig.World.Instantiate(template, rig.Root.Transform);
        UiRig.Place(first.GetComponent<RectTransform>()!, 10, 10);
        UiRig.Place(second.GetComponent<RectTransform>()!, 50, 10);
        rig.Click(15, 15);

        // The click at (15, 15) falls in the first copy, which covers 10 to 30; the second starts
        // at x = 50.
        Assert.Equal((0, 1, 0), (card.Bought, first.GetComponent<CardStub>()!.Bought, second.GetComponent<CardStub>()!.Bought));
        Assert.NotSame(button.OnClick, first.GetComponent<Button>()!.OnClick);
    }

    private sealed class CardStub : Component
    {
        public int Bought { get; private set; }

        public void Buy() => Bought++;
    }
}
