namespace Rondel;

/// <summary>
/// A chain of asynchronous steps: each step gets a continuation and the next starts when it calls it; after the last,
/// the completion runs. A break stops the chain where it is, and nothing of that run happens afterwards.
/// </summary>
public sealed class TweenSeq
{
    public readonly List<Action<Action>> seqL = new();
    public readonly List<Action> callBackL = new();
    public Action? fullComplete;
    public Action? complCallBack;
    public bool breakSeq;
    public bool IsComplete { get; private set; }

    /// <summary>Counts runs, so a continuation of a broken or restarted run does nothing.</summary>
    int _run;

    public TweenSeq Add(Action<Action> step)
    {
        seqL.Add(step);
        return this;
    }

    public TweenSeq Remove(Action<Action> step)
    {
        seqL.Remove(step);
        return this;
    }

    public void Clear()
    {
        seqL.Clear();
        callBackL.Clear();
    }

    public TweenSeq OnComplete(Action complete)
    {
        complCallBack = complete;
        return this;
    }

    public void Start()
    {
        breakSeq = false;
        IsComplete = false;
        var run = ++_run;
        var steps = seqL.ToList();
        callBackL.Clear();
        fullComplete = () =>
        {
            if (run != _run || breakSeq) return;
            IsComplete = true;
            complCallBack?.Invoke();
        };
        if (steps.Count == 0)
        {
            fullComplete();
            return;
        }
        var continuations = new Action[steps.Count];
        var called = new bool[steps.Count];
        var complete = fullComplete;
        for (var i = 0; i < steps.Count; i++)
        {
            var index = i;
            var next = i + 1;
            continuations[i] = () =>
            {
                // A step that calls on twice does not start the rest twice.
                if (run != _run || breakSeq || called[index]) return;
                called[index] = true;
                if (next < steps.Count) steps[next](continuations[next]);
                else complete();
            };
        }
        callBackL.AddRange(continuations);
        steps[0](continuations[0]);
    }

    public void Break()
    {
        breakSeq = true;
        seqL.Clear();
        callBackL.Clear();
        IsComplete = true;
    }
}
