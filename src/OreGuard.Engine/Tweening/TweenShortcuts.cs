using System.Numerics;

namespace OreGuard.Engine.Tweening;

/// <summary>Tweens of transforms and renderers; each has its component as target.</summary>
public static class TweenShortcuts
{
    public static ValueTweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    public static ValueTweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    public static ValueTweener<float> DOMoveX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.X, x => { var p = t.position; p.X = x; t.position = p; }, endValue, duration).SetTarget(t);

    public static ValueTweener<float> DOMoveY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.Y, y => { var p = t.position; p.Y = y; t.position = p; }, endValue, duration).SetTarget(t);

    public static ValueTweener<float> DOMoveZ(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.Z, z => { var p = t.position; p.Z = z; t.position = p; }, endValue, duration).SetTarget(t);

    public static ValueTweener<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localPosition.Y, y => { var p = t.localPosition; p.Y = y; t.localPosition = p; }, endValue, duration).SetTarget(t);

    public static ValueTweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    public static ValueTweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    /// <summary>Turns to the world rotation given as Euler degrees, along the shorter arc.</summary>
    public static ValueTweener<Quaternion> DORotate(this Transform t, Vector3 endEuler, float duration) =>
        DOTween.To(() => t.rotation, q => t.rotation = q, QuaternionUtil.Euler(endEuler), duration).SetTarget(t);

    public static ValueTweener<Quaternion> DOLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        DOTween.To(() => t.localRotation, q => t.localRotation = q, QuaternionUtil.Euler(endEuler), duration).SetTarget(t);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> in <paramref name="vibrato"/> kicks;
    /// <paramref name="randomness"/> (0 to 180 degrees) is how far each kick may turn from straight back.</summary>
    public static ShakeTweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Make(new ShakeTweener(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut)).SetTarget(t);

    public static ShakeTweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTweener DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Make(new ShakeTweener(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut)).SetTarget(t);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and springs back to it; <paramref name="elasticity"/>
    /// (0 to 1) is how far it swings past the start on the way back.</summary>
    public static PunchTweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Make(new PunchTweener(() => t.localScale, v => t.localScale = v, duration, punch, vibrato, elasticity)).SetTarget(t);

    /// <summary>Moves the world position through <paramref name="path"/>, from where the object is when the move starts.</summary>
    public static PathTweener DOPath(this Transform t, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.Linear) =>
        DOTween.Make(new PathTweener(() => t.position, v => t.position = v, path, duration, pathType)).SetTarget(t);

    public static ValueTweener<Color> DOColor(this MeshRenderer r, Color endValue, float duration) =>
        DOTween.To(() => r.color, c => r.color = c, endValue, duration).SetTarget(r);
}
