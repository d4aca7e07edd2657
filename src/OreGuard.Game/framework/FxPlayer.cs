using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>
/// The look of a pooled effect, replayed each time the copy is shown: once the copy stands at its
/// new place, its particle bursts play and its shapes grow by <see cref="grow"/> over
/// <see cref="duration"/> seconds of game time, fading out (<see cref="fade"/>) or, for auras that
/// stay (<see cref="loop"/>), pulsing back and forth until the copy is given back. It steps its
/// shapes itself each frame, so showing an effect allocates nothing once the copy exists.
/// </summary>
public sealed class FxPlayer : Component, IUpdate
{
    public float duration = 0.4f;
    public float grow = 1.6f;
    public bool fade = true;
    public bool loop;

    MeshRenderer[] looks = Array.Empty<MeshRenderer>();
    ParticleSystem[] bursts = Array.Empty<ParticleSystem>();
    Vector3[] restScale = Array.Empty<Vector3>();
    Color[] restColor = Array.Empty<Color>();
    bool captured;
    // -1: waiting for the first frame at the new place; then the seconds played.
    float clock = -1f;
    bool playing;

    protected override void OnEnable()
    {
        if (!captured)
        {
            looks = GetComponentsInChildren<MeshRenderer>(true);
            bursts = GetComponentsInChildren<ParticleSystem>(true);
            restScale = new Vector3[looks.Length];
            restColor = new Color[looks.Length];
            for (int i = 0; i < looks.Length; i++)
            {
                restScale[i] = looks[i].transform.localScale;
                restColor[i] = looks[i].color;
            }
            captured = true;
        }
        Rest();
        clock = -1f;
        playing = true;
        UpdateManager.instance?.AddUpdate(this);
    }

    protected override void OnDisable()
    {
        playing = false;
        UpdateManager.instance?.RemoveUpdate(this);
    }

    void Rest()
    {
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i].transform.localScale = restScale[i];
            looks[i].color = restColor[i];
        }
    }

    public void MyUpdate()
    {
        if (!playing) { UpdateManager.instance?.RemoveUpdate(this); return; }
        if (clock < 0f)
        {
            // The pool shows a copy before placing it; the burst starts once it stands at its place.
            clock = 0f;
            foreach (var ps in bursts)
                if (ps.gameObject.activeInHierarchy)
                {
                    ps.Stop();
                    ps.Play();
                }
            return;
        }
        clock += Time.deltaTime;
        float d = duration > 0f ? duration : 1e-4f;
        float p;
        if (loop)
        {
            // Out and back again, without end.
            float phase = clock / d % 2f;
            p = EaseFunctions.Evaluate(Ease.InOutSine, phase <= 1f ? phase : 2f - phase, 0f);
        }
        else p = EaseFunctions.Evaluate(Ease.OutQuad, MathF.Min(1f, clock / d), 0f);
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i].transform.localScale = restScale[i] * (1f + (grow - 1f) * p);
            if (fade && !loop)
            {
                var c = restColor[i];
                c.a *= 1f - p;
                looks[i].color = c;
            }
        }
        if (!loop && clock >= d) { playing = false; UpdateManager.instance?.RemoveUpdate(this); }
    }
}
