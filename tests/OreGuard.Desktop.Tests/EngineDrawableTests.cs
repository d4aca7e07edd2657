/*
 * Checks, without a window, the state a renderer reads: the list of enabled mesh renderers, their
 * cached matrices, live particles and trail points. The tests build objects, move game time by
 * hand where it matters, and then read that state. The renderer list and the clock are static, so
 * the class shares the window tests' collection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The engine side of drawing (no window needed): the renderer registry, particles, trails.</summary>
[Collection(WindowCollection.Name)]
public sealed class EngineDrawableTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts from a reset engine;
    /// renderers left by another test would break the exact counts below.
    /// </summary>
    public EngineDrawableTests() => Runtime.Reset();

    // The list the backend draws holds exactly the enabled renderers on active objects, including
    // copies made from a template, and loses destroyed ones.
    [Fact]
    public void Renderer_list_tracks_activity_copies_and_destruction()
    {
        var template = new GameObject("Block");
        var r = template.AddComponent<MeshRenderer>();
        Assert.Contains(r, MeshRenderer.all);

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, MeshRenderer.all.Count);
        Assert.Contains(copy, MeshRenderer.all);

        r.enabled = false;
        Assert.DoesNotContain(r, MeshRenderer.all);
        Assert.Contains(copy, MeshRenderer.all);
        r.enabled = true;
        template.SetActive(false);
        Assert.DoesNotContain(r, MeshRenderer.all);
        template.SetActive(true);
        EngineObject.Destroy(copy.gameObject);
        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { r }, MeshRenderer.all);
    }

    // The cached world matrix follows the transform, the parent, the size and the offset.
    [Fact]
    public void World_matrix_follows_transform_size_and_offset()
    {
        var parent = new GameObject("P");
        var go = new GameObject("R");
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.GetWorldMatrix(out var c0, out _);
        Assert.Equal(Vector3.Zero, c0);
        // The first GetWorldMatrix call came before these changes to the parent and the renderer,
        // so a stale cached matrix would show.
        parent.transform.position = new Vector3(3, 0, 0);
        r.offset = new Vector3(0, 1, 0);
        r.size = new Vector3(2, 2, 2);
        var m = r.GetWorldMatrix(out var c1, out var radius);
        Assert.Equal(new Vector3(3, 1, 0), c1);
        // Half the diagonal of a 2 by 2 by 2 box is the root of 1 + 1 + 1. The unit cube's corner
        // at 0.5 goes to 0.5 * 2 plus the centre (3, 1, 0), giving (4, 2, 1).
        Assert.Equal(MathF.Sqrt(3f), radius, 3);
        Assert.Equal(new Vector3(4, 2, 1), Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), m));
    }

    [Fact]
    public void Particles_burst_age_on_game_time_and_end()
    {
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        Assert.True(ps.isPlaying, "a new system plays at once");
        // The settings are made while stopped, as Play emits the burst at once: the ten particles
        // are there before a step.
        ps.Stop();
        ps.burstCount = 10;
        ps.lifetime = 0.5f;
        ps.lifetimeJitter = 0f;
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.True(ps.isPlaying);
        Assert.Equal(10, ps.liveParticles.Count);

        Time.timeScale = 0f;
        Runtime.Run(60);
        Assert.Equal(10, ps.liveParticles.Count);
        Assert.All(ps.liveParticles, p => Assert.Equal(go.transform.position, p.position));

        Time.timeScale = 1f;
        // 15 steps are 0.25 s, half the lifetime, so alpha should be near 0.5; 20 more bring the
        // age to about 0.58 s, past the end.
        Runtime.Run(15, 1f / 60f);
        var (color, size) = ps.Look(ps.liveParticles[0]);
        Assert.InRange(color.a, 0.4f, 0.6f);
        Assert.InRange(size, ps.endSize, ps.size);
        Runtime.Run(20, 1f / 60f);
        Assert.False(ps.isPlaying);
        Assert.Empty(ps.liveParticles);
    }

    // Cone bursts leave within the cone around the object's up axis; sphere bursts go every way.
    [Theory]
    [InlineData(ParticleShape.Cone, 20f)]
    [InlineData(ParticleShape.Cone, 90f)]
    [InlineData(ParticleShape.Sphere, 180f)]
    public void Burst_directions_keep_to_the_shape(ParticleShape shape, float angle)
    {
        var go = new GameObject("Fx");
        // Turning the object takes its up axis away from the world's, so a narrow cone that
        // ignored the rotation would miss.
        go.transform.rotation = QuaternionUtil.Euler(new Vector3(90, 0, 0));
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop();
        ps.shape = shape;
        ps.coneAngle = angle;
        ps.burstCount = 200;
        ps.Play();
        var axis = go.transform.up;
        float widest = 0;
        foreach (var p in ps.liveParticles)
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.velocity), axis), -1f, 1f)) * Mathf.Rad2Deg);
        // The lower bound catches bursts much narrower than asked: for 20 degrees the widest must
        // lie from 12 to 20.5.
        Assert.InRange(widest, angle * 0.6f, angle + 0.5f);
        ps.Stop();
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Trail_keeps_the_points_of_its_time_span()
    {
        var go = new GameObject("Arrow");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        for (int i = 0; i < 30; i++)
        {
            go.transform.position = new Vector3(i * 0.1f, 0, 0);
            Runtime.Step(1f / 60f);
        }
        // 0.25 s at 60 steps a second is 15 points, with room for rounding at the ends.
        Assert.InRange(trail.positions.Count, 14, 17);
        Assert.Equal(go.transform.position, trail.positions[^1].position);
        Assert.True(trail.AgeOf(trail.positions[0]) <= 1f);

        // Standing still adds no points; the old ones run out.
        Runtime.Run(30);
        Assert.Single(trail.positions);
        go.SetActive(false);
        Assert.Empty(trail.positions);
    }
}
