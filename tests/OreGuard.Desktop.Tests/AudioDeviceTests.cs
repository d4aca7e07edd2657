/*
 * Drives two voices of one short clip through the audio backend's calls, with or without a sound
 * device; most calls pass simply by not throwing.
 */
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests
{
    // With a device every voice call goes through; without one the game is told so once and runs silent.
    [Fact]
    public void The_device_plays_clips_or_the_game_runs_silent()
    {
        // Emptied before opening, so the single-entry check below counts only messages logged from
        // here on.
        Log.Clear();
        var backend = RaylibAudio.Open();
        try
        {
            var samples = new float[2205];
            for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.25f) * 0.2f;
            var clip = new AudioClip("beep", samples, 22050);
            int a = backend.CreateVoice(clip), b = backend.CreateVoice(clip);
            // Checked without a device too: silent voices still need positive, distinct ids.
            Assert.True(a > 0 && b > 0 && a != b);
            if (backend.available) Assert.Equal(0, backend.CreateVoice(new AudioClip("empty", [], 22050)));
            backend.Play(a);
            backend.SetVolume(a, 0.5f);
            backend.SetPan(a, -1f);
            backend.SetPitch(a, 2f);
            backend.Pause(a);
            backend.Resume(a);
            backend.Stop(a);
            backend.DestroyVoice(a);
            // Destroying a voice twice, then playing it, must be harmless: an exception here would
            // fail the test.
            backend.DestroyVoice(a);
            backend.Play(a);
            if (!backend.available)
                Assert.Single(Log.Entries, e => e.Message.Contains("runs silent", StringComparison.Ordinal));
        }
        finally { (backend as IDisposable)?.Dispose(); }
    }
}
