namespace Engine;

public sealed partial class Sequence
{
    // Forward, items are visited in order of start so a later tween of the same property starts from what the
    // earlier one wrote; backward, in reverse order. A callback fires each time the playhead passes its place.
    private protected override void ApplyLoop(int loop, double from, double to, bool loopStart, bool fire)
    {
        double d = Duration;
        bool yoyo = LoopType == LoopType.Yoyo;
        bool backwards = yoyo && (loop & 1) == 1;
        bool forward = to >= from;
        if (loopStart && !yoyo)
        {
            // A restart jumps: the items are put back without playing through (and without callbacks).
            if (forward && loop > 0) Rewind();
            else if (!forward) JumpToEnd();
        }
        double a = backwards ? d - from : from, b = backwards ? d - to : to;
        // The first pass, and each restart, includes its starting point; at a yoyo turn that point was just passed.
        bool includeFrom = loopStart && (!yoyo || (loop == 0 && forward));
        if (b >= a) PlayRange(a, b, includeFrom, fire);
        else PlayRangeBack(a, b, includeFrom, fire);
    }

    private void PlayRange(double a, double b, bool includeFrom, bool fire)
    {
        int version = Version;
        for (int i = 0; i < _items.Count; i++)
        {
            Tween item = _items[i];
            double s = item.SequenceStart;
            if (s > b) break;
            double span = item.Span;
            if (span <= 0.0)
            {
                if (includeFrom ? s >= a : s > a) item.PlayInstantAgain(fire);
            }
            else if (s + span >= a)
            {
                item.MoveTo(Math.Min(b - s, span), fire);
            }
            if (version != Version || !IsActive) return;
        }
    }

    private void PlayRangeBack(double a, double b, bool includeFrom, bool fire)
    {
        int version = Version;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            Tween item = _items[i];
            double s = item.SequenceStart;
            if (s > a) continue;
            double span = item.Span;
            if (span <= 0.0)
            {
                if ((includeFrom ? s <= a : s < a) && s >= b) item.PlayInstantAgain(fire);
            }
            else if (s + span > b)
            {
                item.MoveTo(Math.Max(0.0, b - s), fire);
            }
            if (version != Version || !IsActive) return;
        }
    }

    private void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            Tween item = _items[i];
            if (item.HasStarted && item.Span > 0.0) item.MoveTo(0.0, fire: false);
        }
    }

    private void JumpToEnd()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            Tween item = _items[i];
            if (item.Span > 0.0) item.MoveTo(item.Span, fire: false);
        }
    }
}
