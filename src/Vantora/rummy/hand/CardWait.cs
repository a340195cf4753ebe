namespace Vantora.Rummy;

/// <summary>
/// The count kept while the hand waits for its dealt codes: 0.1 s a step in single precision, a new request each
/// time the count has grown by 5 since the last one, and a give-up once it reaches 15.
/// </summary>
public sealed class CardWait
{
    public const float Step = 0.1f;
    public const float AskEvery = 5f;
    public const float Budget = 15f;

    float _elapsed;
    float _lastAsk;

    public float Elapsed => _elapsed;

    /// <summary>Whether another wait is allowed.</summary>
    public bool CanWait => _elapsed < Budget;

    /// <summary>Counts one finished wait; true when the codes should be asked for again.</summary>
    public bool Waited()
    {
        _elapsed += Step;
        if (_elapsed - _lastAsk < AskEvery) return false;
        _lastAsk = _elapsed;
        return true;
    }
}
