namespace Deepwake.Engine.Tweens;

/// <summary>One entry of a sequence's timeline: a tween or a callback at a time.</summary>
internal struct SequenceItem
{
    public float Start;
    public TweenCore? Tween;
    public Action? Callback;
}

/// <summary>
/// The timeline of a sequence: its tweens and callbacks by start time, played from one position to another
/// (positions span all passes of the sequence). Made once per pooled body and kept with it.
/// </summary>
internal sealed class TweenTimeline(TweenCore owner)
{
    private readonly List<SequenceItem> _items = new();
    private bool _started;

    /// <summary>Where the last tween appended or inserted starts (what Join joins).</summary>
    public float LastItemStart;

    public void Add(float start, TweenCore? tween, Action? callback)
    {
        var items = _items;
        var index = items.Count;
        while (index > 0 && items[index - 1].Start > start)
        {
            index--;
        }

        items.Insert(index, new SequenceItem { Start = start, Tween = tween, Callback = callback });
        var end = start + (tween is null ? 0f : (float)tween.TotalDuration);
        if (end > owner.Duration)
        {
            owner.Duration = end;
        }
    }

    public void Shift(float seconds)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += seconds;
            _items[i] = item;
        }
    }

    /// <summary>Sends the tweens back to the pool and empties the timeline for the body's next use.</summary>
    public void Clear()
    {
        foreach (var item in _items)
        {
            if (item.Tween is { } child)
            {
                owner.Service.Release(child);
            }
        }

        _items.Clear();
        LastItemStart = 0f;
        _started = false;
    }

    public void Goto(double from, double to)
    {
        var length = (double)owner.Duration;
        if (length <= 0d)
        {
            Play(0d, 0d, !_started);
            _started = true;
            return;
        }

        var toPass = PassOf(to);
        if (to < from)
        {
            // Played backwards by a yoyo parent: one pass back is all a nested sequence needs.
            Play(Local(toPass, from), Local(toPass, to), false);
            return;
        }

        var fromPass = PassOf(from);
        var firstPass = Math.Max(fromPass, toPass - 1);
        for (var pass = firstPass; pass <= toPass; pass++)
        {
            var reversed = owner.LoopType == LoopType.Yoyo && (pass & 1) == 1;
            var first = !_started;
            var continuing = pass == fromPass && !first;
            var start = continuing ? Local(pass, from) : reversed ? length : 0d;
            var end = pass == toPass ? Local(pass, to) : reversed ? 0d : length;
            if (!continuing && !first && owner.LoopType != LoopType.Yoyo)
            {
                Rewind();
            }

            // A yoyo turn has already passed the items at the turning point.
            _started = true;
            Play(start, end, !continuing && (first || owner.LoopType != LoopType.Yoyo));
            if (owner.State != TweenState.Active)
            {
                return;
            }
        }
    }

    // Item times are sums of floats: a child within a whisker of its end has ended.
    private static double ChildTime(double timelineTime, float start, TweenCore child)
    {
        var total = child.TotalDuration;
        var local = Math.Clamp(timelineTime - start, 0d, total);
        return total - local < 1e-5 ? total : local;
    }

    private long PassOf(double position)
    {
        if (owner.Loops > 0 && position >= owner.TotalDuration)
        {
            return owner.Loops - 1;
        }

        return (long)Math.Floor(position / owner.Duration);
    }

    private double Local(long pass, double position)
    {
        var duration = owner.Duration;
        var t = Math.Clamp(position - (pass * (double)duration), 0d, duration);
        return owner.LoopType == LoopType.Yoyo && (pass & 1) == 1 ? duration - t : t;
    }

    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { State: TweenState.Active, Started: true } child && child.Position != 0d)
            {
                child.CompleteFired = false;
                child.Goto(0d);
            }
        }
    }

    private void Play(double from, double to, bool includeFrom)
    {
        var items = _items;
        if (to >= from)
        {
            for (var i = 0; i < items.Count && owner.State == TweenState.Active; i++)
            {
                var item = items[i];
                if (item.Callback is { } callback)
                {
                    if ((includeFrom ? item.Start >= from : item.Start > from) && item.Start <= to)
                    {
                        TweenCore.Invoke(callback);
                    }
                }
                else if (item.Tween is { State: TweenState.Active } child && (child.Started || to >= item.Start))
                {
                    var local = ChildTime(to, item.Start, child);
                    if (!child.Started || local != child.Position)
                    {
                        child.Goto(local);
                    }
                }
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && owner.State == TweenState.Active; i--)
            {
                var item = items[i];
                if (item.Callback is { } callback)
                {
                    if ((includeFrom ? item.Start <= from : item.Start < from) && item.Start >= to)
                    {
                        TweenCore.Invoke(callback);
                    }
                }
                else if (item.Tween is { State: TweenState.Active, Started: true } child)
                {
                    var local = ChildTime(to, item.Start, child);
                    if (local != child.Position)
                    {
                        if (local < child.TotalDuration)
                        {
                            child.CompleteFired = false;
                        }

                        child.Goto(local);
                    }
                }
            }
        }
    }
}
