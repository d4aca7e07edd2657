using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The pending answer of an asynchronous platform call. A routine waits on it frame by frame
/// (<c>while (!call.isDone) yield return null;</c>), so nothing blocks the main thread, and reads the
/// answer there: a result, a cancellation by the player, or a failure with its message.
/// </summary>
public sealed class PlatformCall<T>
{
    bool settled;
    float readyAt;
    Action<PlatformCall<T>>? settle;

    public T? result { get; private set; }
    public bool cancelled { get; private set; }
    public string? error { get; private set; }
    public bool succeeded => settled && !cancelled && error is null;

    /// <summary>Settled now, or (with a pending settle step) once the real-time clock reaches its time.</summary>
    public bool isDone
    {
        get
        {
            if (!settled && settle is not null && Time.unscaledTime >= readyAt)
            {
                var s = settle;
                settle = null;
                s(this);
            }
            return settled;
        }
    }

#pragma warning disable CA1000 // the two ways to make a call of this result type
    public static PlatformCall<T> Done(T value) { var c = new PlatformCall<T>(); c.Complete(value); return c; }

    /// <summary>A call answered by <paramref name="settleStep"/> after <paramref name="seconds"/> of real time.</summary>
    public static PlatformCall<T> After(float seconds, Action<PlatformCall<T>> settleStep) =>
        new() { readyAt = Time.unscaledTime + seconds, settle = settleStep };
#pragma warning restore CA1000

    public void Complete(T value) { if (settled) return; result = value; settled = true; }
    public void Cancel() { if (settled) return; cancelled = true; settled = true; }
    public void Fail(string message) { if (settled) return; error = message; settled = true; }
}
