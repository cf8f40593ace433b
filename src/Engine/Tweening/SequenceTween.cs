namespace Nightstep.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Each item has a start time; the sequence's duration is the end of its
/// last item (intervals count). Moving forward, items are driven in the order they were added and callbacks
/// fire as the play head passes them; moving backward (a yoyo loop) the order reverses. A restart loop first
/// rewinds every started tween to its start value, last item first, so tweens of one property end right.
/// A child whose link died, or that was killed through its own handle, is skipped.
/// </summary>
internal sealed class SequenceTween : TweenBase
{
    struct Item
    {
        public TweenBase? Tween;
        public Action? Callback;
        public double Start;
    }

    /// <summary>A huge step through a very short looping sequence replays at most this many loops.</summary>
    const int MaxLoopsPerStep = 64;

    readonly List<Item> items = new(4);
    double lastStart;

    internal int ItemCount => items.Count;

    internal void Add(TweenBase tween, double start)
    {
        tween.Parent = this;
        items.Add(new Item { Tween = tween, Start = start });
        lastStart = start;
        Duration = Math.Max(Duration, start + tween.Span);
    }

    internal void AddCallback(Action callback, double start)
    {
        items.Add(new Item { Callback = callback, Start = start });
        Duration = Math.Max(Duration, start);
    }

    /// <summary>Where <c>Append</c> places the next item: the current end.</summary>
    internal double AppendTime => Duration;

    /// <summary>Where <c>Join</c> places the next item: the start of the last tween added.</summary>
    internal double JoinTime => lastStart;

    internal void ExtendBy(double seconds) => Duration += seconds;

    /// <summary>Shifts every item later by <paramref name="seconds"/>.</summary>
    internal void Prepend(double seconds)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++) span[i].Start += seconds;
        lastStart += seconds;
        Duration += seconds;
    }

    protected override void Capture()
    {
    }

    protected override void Apply(float eased)
    {
    }

    protected override void Seek(double from, double to, bool includeFrom)
    {
        var d = Duration;
        if (d <= 0d)
        {
            Move(0d, 0d, includeFrom);
            return;
        }
        int loopFrom = LoopOf(from), loopTo = LoopOf(to);
        double localFrom = from - loopFrom * d, localTo = to - loopTo * d;
        if (loopTo == loopFrom)
        {
            MoveInLoop(loopFrom, localFrom, localTo, includeFrom);
            return;
        }
        if (loopTo < loopFrom)
        {
            // Rewound by an owning sequence: back to the start, then forward to the new place.
            Rewind();
            MoveInLoop(loopTo, 0d, localTo, true);
            return;
        }
        MoveInLoop(loopFrom, localFrom, d, includeFrom);
        var first = Math.Max(loopFrom + 1, loopTo - MaxLoopsPerStep);
        for (var k = first; k <= loopTo; k++)
        {
            // A yoyo turns at the loop's edge, whose callbacks the previous pass has already fired.
            var restart = LoopType == LoopType.Restart;
            if (restart) Rewind();
            MoveInLoop(k, 0d, k == loopTo ? localTo : d, restart);
        }
    }

    int LoopOf(double t)
    {
        if (t >= LoopedDuration) return Math.Max(Loops, 1) - 1;
        return (int)Math.Min(int.MaxValue, Math.Floor(t / Duration));
    }

    void MoveInLoop(int loop, double from, double to, bool includeFrom)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) Move(Duration - from, Duration - to, includeFrom);
        else Move(from, to, includeFrom);
    }

    /// <summary>Drives every item from sequence time <paramref name="from"/> to <paramref name="to"/>.</summary>
    void Move(double from, double to, bool includeFrom)
    {
        if (to >= from)
        {
            for (var i = 0; i < items.Count && Alive; i++)
            {
                var item = items[i];
                if (item.Callback is not null)
                {
                    if ((from < item.Start && item.Start <= to) || (includeFrom && item.Start == from)) item.Callback();
                }
                else if (IsPlayable(item.Tween!) && Overlaps(item, from, to))
                {
                    Drive(item, to);
                }
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && Alive; i--)
            {
                var item = items[i];
                if (item.Callback is not null)
                {
                    if (to <= item.Start && item.Start < from) item.Callback();
                }
                else if (IsPlayable(item.Tween!) && item.Tween!.Started && Overlaps(item, to, from))
                {
                    Drive(item, to);
                }
            }
        }
    }

    /// <summary>
    /// Whether the item's own time window meets the stretch the play head moves over. Items outside it are
    /// left alone, so a finished tween does not write over a later tween of the same property.
    /// </summary>
    static bool Overlaps(in Item item, double low, double high) => item.Start <= high && item.Start + item.Tween!.Span >= low;

    static void Drive(in Item item, double time)
    {
        var tween = item.Tween!;
        tween.GoTo(Math.Clamp(time - item.Start, 0d, tween.Span));
    }

    /// <summary>Puts every started tween back at its start value, last item first. Callbacks do not fire.</summary>
    void Rewind()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var tween = items[i].Tween;
            if (tween is not null && IsPlayable(tween) && tween.Started) tween.GoTo(0d);
        }
    }

    static bool IsPlayable(TweenBase tween) => tween.Alive && !tween.IsLinkDead;

    internal override void Retire()
    {
        if (!Alive) return;
        base.Retire();
        foreach (var item in items) item.Tween?.Retire();
    }

    /// <summary>Returns the children to the pool with the sequence.</summary>
    protected override void ResetValues()
    {
        foreach (var item in items)
        {
            if (item.Tween is { } child) Runner.Recycle(child);
        }
        items.Clear();
        lastStart = 0d;
    }
}
