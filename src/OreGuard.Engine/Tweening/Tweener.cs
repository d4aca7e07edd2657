namespace OreGuard.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal readonly Func<T> getter;
    internal readonly Action<T> setter;
    internal T startValue;

    protected Tweener(Func<T> getter, Action<T> setter, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
    }

    protected override void Startup()
    {
        startValue = getter();
        OnStartValue();
    }

    protected virtual void OnStartValue() { }

    protected override void Apply(float easedProgress, int loop, bool forward) => setter(ValueAt(easedProgress, loop));

    protected abstract T ValueAt(float easedProgress, int loop);
}
