using System.Diagnostics;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// A token bucket on the monotonic clock: <c>burst</c> tokens to start with, refilled at <c>rate</c> a second.
/// Taking a token from an empty bucket goes into debt and says how long to wait for it; every such wait is a
/// strike, and a bucket that fills up again forgets its strikes. Not thread-safe: its owner serialises use.
/// </summary>
internal sealed class TokenBucket
{
    private readonly double _rate;
    private readonly double _burst;
    private double _tokens;
    private long _stamp = Stopwatch.GetTimestamp();

    public TokenBucket(double rate, double burst)
    {
        _rate = Math.Max(rate, 1e-6);
        _burst = Math.Max(burst, 1);
        _tokens = _burst;
    }

    /// <summary>Waits in a row since the bucket was last full.</summary>
    public int Strikes { get; private set; }

    /// <summary>Takes one token and returns how long its taker must wait (zero when it was there).</summary>
    public TimeSpan Take() => Take(Stopwatch.GetTimestamp());

    public TimeSpan Take(long now)
    {
        Refill(now);
        if (_tokens >= _burst)
            Strikes = 0;
        _tokens -= 1;
        if (_tokens >= 0)
            return TimeSpan.Zero;
        Strikes++;
        return TimeSpan.FromSeconds(-_tokens / _rate);
    }

    /// <summary>Takes a token only when one is there.</summary>
    public bool TryTake()
    {
        Refill(Stopwatch.GetTimestamp());
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }

    /// <summary>Whether a token is there, without taking it.</summary>
    public bool HasToken()
    {
        Refill(Stopwatch.GetTimestamp());
        return _tokens >= 1;
    }

    /// <summary>True once the bucket has refilled to its burst: its owner may forget it.</summary>
    public bool IsFull()
    {
        Refill(Stopwatch.GetTimestamp());
        return _tokens >= _burst;
    }

    private void Refill(long now)
    {
        var seconds = Stopwatch.GetElapsedTime(_stamp, now).TotalSeconds;
        _stamp = now;
        _tokens = Math.Min(_burst, _tokens + seconds * _rate);
    }
}
