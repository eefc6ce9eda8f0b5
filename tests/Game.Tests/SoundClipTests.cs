/*
 * Checks the clips GameSounds.Build makes: one per key in SoundKeys.All, within length and
 * loudness limits, with no two alike. Build hands out one shared array, so the tests read the
 * samples and change nothing.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Game.Audio;
using Xunit;

namespace Skyhaul.Game.Tests;

public class SoundClipTests
{
    [Fact]
    public void Every_key_has_exactly_one_clip_of_that_name()
    {
        AudioClip[] clips = GameSounds.Build();
        Assert.Equal(SoundKeys.All.Length, SoundKeys.All.Distinct().Count());
        // Both sides are sorted ordinally, so the order of the clips is free, while a missing,
        // extra or doubled name fails.
        Assert.Equal(SoundKeys.All.OrderBy(k => k, StringComparer.Ordinal), clips.Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Same(clips, GameSounds.Build());
    }

    [Fact]
    public void Clips_are_short_audible_unclipped_and_start_and_end_quietly()
    {
        foreach (AudioClip clip in GameSounds.Build())
        {
            Assert.Contains(clip.sampleRate, new[] { 22050, 44100 });
            Assert.InRange(clip.length, 0.05f, 1.2f);
            // The cast to int comes first because Math.Abs on a short throws for -32768.
            int peak = clip.samples.Max(s => Math.Abs((int)s));
            // Integer division puts the floor at 10922.
            Assert.True(peak > short.MaxValue / 3, $"{clip.name} is nearly silent");
            Assert.True(peak < short.MaxValue * 0.95f, $"{clip.name} reaches full scale");
            Assert.True(Math.Abs((int)clip.samples[0]) < 200 && Math.Abs((int)clip.samples[^1]) < 200, $"{clip.name} clicks at an end");
        }
    }

    [Fact]
    public void No_two_sounds_are_the_same()
    {
        AudioClip[] clips = GameSounds.Build();
        for (int a = 0; a < clips.Length; a++)
        {
            for (int b = a + 1; b < clips.Length; b++)
            {
                Assert.False(clips[a].samples.AsSpan().SequenceEqual(clips[b].samples), $"{clips[a].name} = {clips[b].name}");
            }
        }
    }
}
