using System.Collections;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The look of a pooled effect, replayed each time the copy is shown: once the copy stands at its
/// new place, its particle bursts play and its shapes grow by <see cref="grow"/> over
/// <see cref="duration"/> seconds of game time, fading out (<see cref="fade"/>) or, for auras that
/// stay (<see cref="loop"/>), pulsing back and forth until the copy is given back.
/// </summary>
public sealed class FxPlayer : Component
{
    public float duration = 0.4f;
    public float grow = 1.6f;
    public bool fade = true;
    public bool loop;

    MeshRenderer[] looks = Array.Empty<MeshRenderer>();
    Vector3[] restScale = Array.Empty<Vector3>();
    Color[] restColor = Array.Empty<Color>();
    bool captured;
    readonly List<Tween> running = new();

    protected override void OnEnable()
    {
        StopLooks();
        if (!captured)
        {
            looks = GetComponentsInChildren<MeshRenderer>(true);
            restScale = looks.Select(l => l.transform.localScale).ToArray();
            restColor = looks.Select(l => l.color).ToArray();
            captured = true;
        }
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i].transform.localScale = restScale[i];
            looks[i].color = restColor[i];
        }
        StartCoroutine(Play());
    }

    // The pool shows a copy before placing it; the burst waits for the copy to stand at its place.
    IEnumerator Play()
    {
        yield return null;
        foreach (var ps in GetComponentsInChildren<ParticleSystem>())
        {
            ps.Stop();
            ps.Play();
        }
        for (int i = 0; i < looks.Length; i++)
        {
            var scale = looks[i].transform.DOScale(restScale[i] * grow, duration).SetEase(loop ? Ease.InOutSine : Ease.OutQuad);
            if (loop) scale.SetLoops(-1, LoopType.Yoyo);
            running.Add(scale);
            if (fade && !loop)
            {
                var clear = restColor[i];
                clear.a = 0f;
                running.Add(looks[i].DOColor(clear, duration));
            }
        }
    }

    protected override void OnDisable() => StopLooks();

    void StopLooks()
    {
        foreach (var t in running) t.Kill();
        running.Clear();
    }
}
