/*
 * Drives SoundManager against a silent audio device and reads the results from the device's
 * history and the captured log. CreatePlayer builds the player with a chosen number of sources and
 * four clips; a TestGame has to be alive before it is called. The registered player sits in the
 * static SoundManager.sm, so the later tests also cover what happens to it on scene changes and
 * when the engine is disposed.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Presentation;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class SoundManagerTests
{
    private static readonly string[] Keys = ["Pull_1", "Pull_2", "Collect_1", "Collect_2"];

    /// <summary>
    /// The clips are set inside the setup callback, while the object is still inactive, so the
    /// player has them at its first activation. With a sourceCount of 0 the object gets no
    /// AudioSource.
    /// </summary>
    private static SoundManager CreatePlayer(int sourceCount, string name = "Sound")
    {
        SoundManager? player = null;
        TestGame.Create(name, go =>
        {
            for (int i = 0; i < sourceCount; i++)
            {
                go.AddComponent<AudioSource>();
            }

            player = go.AddComponent<SoundManager>();
            player.clips = Keys.Select(k => new AudioClip(k, new short[4410])).ToArray();
        });
        return player!;
    }

    /// <summary>
    /// The first sound goes to source 1, not 0, and the index wraps at the source count. Three
    /// sources therefore give 1, 2, 0, 1, and the fourth key takes over the source that played the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1, 0 })]
    public void Sounds_take_the_sources_in_turn_and_cut_off_the_oldest(int sourceCount, int[] expectedSources)
    {
        using var game = new TestGame();
        SoundManager player = CreatePlayer(sourceCount);

        foreach (string key in Keys)
        {
            player.PlaySound(key);
        }

        Assert.Equal(expectedSources, game.Audio.History.Select(h => Array.IndexOf(player.sources, h.source)).ToArray());
        Assert.Equal(Keys, game.Audio.History.Select(h => h.clip.name).ToArray());
        int last = expectedSources[^1];
        Assert.Equal("Collect_2", player.sources[last].clip!.name);
        // No frame is stepped, so no clip has run out: three sources and four keys leave three
        // playing, since the fourth key reuses a busy source.
        Assert.Equal(Math.Min(sourceCount, Keys.Length), player.sources.Count(s => s.isPlaying));
    }

    [Fact]
    public void A_clip_handed_over_directly_uses_the_next_source_without_a_log_line()
    {
        using var game = new TestGame();
        SoundManager player = CreatePlayer(3);
        var clip = new AudioClip("Countdown", new short[10]);

        player.PlaySound(clip);

        Assert.Equal((player.sources[1], clip), game.Audio.History.Single());
        Assert.Empty(game.Logs.Messages);
    }

    [Fact]
    public void A_key_is_logged_before_playing_and_a_missing_one_plays_nothing()
    {
        using var game = new TestGame();
        SoundManager player = CreatePlayer(3);

        player.PlaySound("Pull_1");
        // Lookup is case-sensitive. The key is logged before the lookup, so a miss leaves two
        // lines, the key and the report.
        player.PlaySound("pull_1");

        Assert.Equal(new[] { "Pull_1", "pull_1", "pull_1 not found!" }, game.Logs.Messages);
        Assert.Equal("Pull_1", game.Audio.History.Single().clip.name);
    }

    [Fact]
    public void A_random_pick_plays_its_key_unlogged_or_reports_an_empty_or_missing_entry()
    {
        using var game = new TestGame(seed: 7);
        SoundManager player = CreatePlayer(3);

        // With two entries, 400 draws give about 200 empty picks with a standard deviation of 10,
        // so the band of 150 to 250 is wide. The fixed seed makes the result repeatable.
        const int draws = 400;
        for (int i = 0; i < draws; i++)
        {
            player.PlayRandomSound(["Pull_2", ""]);
        }

        int empty = game.Logs.Messages.Count(m => m == "Key is Empty.");
        // A draw ends in exactly one of two ways, a log line or a played clip, so the two counts
        // add up to the draws.
        Assert.Equal(draws, empty + game.Audio.History.Count);
        Assert.InRange(empty, 150, 250);
        Assert.All(game.Audio.History, h => Assert.Equal("Pull_2", h.clip.name));
        Assert.DoesNotContain("Pull_2", game.Logs.Messages);

        game.Logs.Clear();
        player.PlayRandomSound(["Nope"]);
        Assert.Equal(new[] { "Nope not found!" }, game.Logs.Messages);
    }

    [Fact]
    public void A_second_player_leaves_the_first_registered_and_the_first_survives_scene_changes()
    {
        using var game = new TestGame();
        SceneManager.Register(7, "with sound", _ => CreatePlayer(2, "Scene sound"));
        SceneManager.Register(8, "empty", _ => new GameObject("Nothing"));
        SceneManager.LoadScene(7);
        game.Host.Step();
        SoundManager first = SoundManager.sm!;

        SceneManager.LoadScene(8);
        game.Host.Step();
        // Loading scene 7 again runs its builder a second time, which creates a second
        // SoundManager while the first is still registered.
        SceneManager.LoadScene(7);
        game.Host.Step(2);

        Assert.Same(first, SoundManager.sm);
        Assert.False(first.IsDestroyed);
        var players = new List<SoundManager>();
        GameObject.FindObjectsOfType(players);
        // Single fails if the second player is still found after the two steps.
        Assert.Same(first, players.Single());

        first.PlaySound("Pull_1");
        // Source 1 is the one a fresh player uses first, so the scene changes have not moved the
        // first player's turn.
        Assert.Equal(first.sources[1], game.Audio.History.Single().source);
    }

    [Fact]
    public void An_engine_reset_forgets_the_registered_player()
    {
        // The block ends before the last assertion so that disposing the engine is what clears the
        // static field; otherwise a player would leak into the next test.
        using (new TestGame())
        {
            CreatePlayer(1);
            Assert.NotNull(SoundManager.sm);
        }

        Assert.Null(SoundManager.sm);
    }

    [Fact]
    public void A_doubled_clip_name_keeps_the_first_clip_and_says_so()
    {
        using var game = new TestGame();
        var first = new AudioClip("Claim", new short[10]);
        SoundManager? player = null;
        TestGame.Create("Sound", go =>
        {
            go.AddComponent<AudioSource>();
            player = go.AddComponent<SoundManager>();
            player.clips = [first, new AudioClip("Claim", new short[20])];
        });

        player!.PlaySound("Claim");

        // Both clips carry the same name, so only a reference comparison tells which one was kept.
        Assert.Same(first, game.Audio.History.Single().clip);
        Assert.Contains(game.Logs.Errors, e => e.Contains("Claim", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_audio_sources_the_player_reports_it_once_and_stays_silent()
    {
        using var game = new TestGame();
        SoundManager player = CreatePlayer(0);

        player.PlaySound("Pull_1");
        player.PlayRandomSound(["Pull_2"]);
        player.PlayRandomSound([]);

        Assert.Empty(game.Audio.History);
        // The count covers the three calls together: two entries, not one per call.
        Assert.Equal(2, game.Logs.Errors.Count);
    }
}
