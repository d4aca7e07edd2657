/*
 * Checks that instances of one sound template share the clip object but keep their own playback
 * state, so stopping one leaves the other playing.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class AudioCopyTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    public void Dispose() => h.Dispose();

    [Fact]
    public void CopiesOfASoundObjectShareItsClipAndPlayOnTheirOwn()
    {
        var clip = SoundSynth.Build(new SoundRecipe { name = "shared", duration = 1f }, 8000);
        var template = GameObject.CreateTemplate("Speaker");
        var src = template.AddComponent<AudioSource>();
        src.clip = clip;
        // Starts each copy when it is instantiated; the test never calls Play.
        src.playOnAwake = true;
        var a = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        var b = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        // Same object, not merely equal content: copying the template must not duplicate the sound
        // data.
        Assert.Same(clip, a.clip);
        Assert.Same(clip, b.clip);
        Assert.True(a.isPlaying && b.isPlaying);
        b.Stop();
        Assert.True(a.isPlaying);
    }
}
