using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Platform;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class AdNetworkTests
{
    /// <summary>
    /// The accepted length is tried together with one character less and one more, and the last two
    /// rows keep the length right but use a character outside the allowed set.
    /// </summary>
    [Theory]
    [InlineData(86, 'a', true)]
    [InlineData(0, 'a', false)]
    [InlineData(85, 'a', false)]
    [InlineData(87, 'a', false)]
    [InlineData(86, '+', false)]
    [InlineData(86, ' ', false)]
    public void Only_a_key_of_86_letters_digits_hyphens_and_underscores_starts_the_network(int length, char filler, bool starts)
    {
        using var t = new AdTestHost();
        // The last four characters cover an upper-case letter, a lower-case letter, a hyphen and
        // an underscore. For length 86 that is 82 fillers plus 4, and for 0 the key stays empty.
        string key = new string(filler, Math.Max(0, length - 4)) + (length >= 4 ? "Zz-_" : "");
        bool initialisedCalled = false;
        AdNetwork.Initialized += _ => initialisedCalled = true;
        AdNetwork.SetSdkKey(key);
        AdNetwork.Initialize();
        // One second is 50 frames, well past the 0.1 s of initialisation in the default options,
        // so a network still down here was refused and is not merely late.
        t.Seconds(1);

        Assert.Equal(starts, AdNetwork.IsInitialized);
        Assert.Equal(starts, initialisedCalled);
        Assert.Equal(starts ? 0 : 1, t.Log.Errors.Count(e => e.Contains("SDK key must be exactly 86", StringComparison.Ordinal)));
        // Every string contains the empty string, so this check that the key is not written to the
        // log only means something for a key with characters in it.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(t.Log.Messages, m => m.Contains(key, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Runs twelve loads in a host of its own and returns the answers in arrival order, each with
    /// its latency in frames. Two calls with the same seed can therefore be compared as plain
    /// lists. Half the loads fill on average, so both kinds of answer are expected.
    /// </summary>
    private static List<string> LoadMany(int seed)
    {
        using var t = new AdTestHost(seed, AdTestHost.Options() with { FillRate = 0.5, LoadLatencySeconds = 1 });
        t.StartNetwork();
        var answers = new List<string>();
        var started = new Dictionary<string, int>();
        AdNetwork.InterstitialCallbacks.Loaded += (id, _) => answers.Add($"{id} filled after {t.Host.Frames - started[id]}");
        AdNetwork.InterstitialCallbacks.LoadFailed += (id, _) => answers.Add($"{id} no fill after {t.Host.Frames - started[id]}");
        for (int i = 0; i < 12; i++)
        {
            // The start frame is stored before the load is requested, because both callbacks look
            // it up by id and would throw on a missing entry.
            started["u" + i] = t.Host.Frames;
            AdNetwork.LoadInterstitial("u" + i);
        }

        // 100 frames outlast the longest latency, so the twelve answers are in before the host is
        // disposed.
        t.Seconds(2);
        return answers;
    }

    [Fact]
    public void A_seeded_run_repeats_its_fills_and_latencies()
    {
        List<string> first = LoadMany(3);

        Assert.Equal(first, LoadMany(3));
        // A different seed must change the list; otherwise the equality above would also hold for
        // a network that ignored its seed.
        Assert.NotEqual(first, LoadMany(4));
        Assert.Equal(12, first.Count);
        Assert.Contains(first, a => a.Contains("filled", StringComparison.Ordinal));
        Assert.Contains(first, a => a.Contains("no fill", StringComparison.Ordinal));
        // 1 s of latency, varied by up to a fifth: 40 to 60 frames at 50 frames a second.
        Assert.All(first, a => Assert.InRange(int.Parse(a[(a.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture), 40, 61));
    }

    /// <summary>
    /// With an empty script the fill rate decides. The last two rows script the opposite of what
    /// the rate would give, so only a script that overrides the rate can pass.
    /// </summary>
    [Theory]
    [InlineData(0.0, new bool[0], "load failed u 204")]
    [InlineData(1.0, new bool[0], "loaded u")]
    [InlineData(1.0, new[] { false }, "load failed u 204")]
    [InlineData(0.0, new[] { true }, "loaded u")]
    public void A_load_answers_by_fill_rate_unless_a_test_scripts_it(double fillRate, bool[] script, string answer)
    {
        using var t = new AdTestHost(options: AdTestHost.Options() with { FillRate = fillRate });
        t.StartNetwork();
        var log = new AdCallbackLog(AdNetwork.RewardedCallbacks);
        AdNetwork.Script.Loads(script);
        AdNetwork.LoadRewarded("u");
        // The 0.5 s latency varies by a fifth, from 0.4 to 0.6 s. At 0.3 s no answer may have come
        // yet, and the further 0.5 s brings the total to 0.8 s, past the latest one.
        t.Seconds(0.3);
        Assert.Empty(log.Lines);
        t.Seconds(0.5);

        Assert.Equal([answer], log.Lines);
        Assert.Equal(answer == "loaded u", AdNetwork.IsRewardedReady("u"));
    }

    /// <summary>
    /// The expected column holds the callback lines in order, separated by bars. A rewarded video
    /// reports its reward before it is hidden, an interstitial has no reward line, and a failed
    /// display yields neither a revenue nor a hidden line.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, AdShowOutcome.PlayOut, "displayed u +revenue|reward u|hidden u")]
    [InlineData(AdFormat.Rewarded, AdShowOutcome.CloseEarly, "displayed u +revenue|hidden u")]
    [InlineData(AdFormat.Rewarded, AdShowOutcome.FailToDisplay, "display failed u -4")]
    [InlineData(AdFormat.Interstitial, AdShowOutcome.PlayOut, "displayed u +revenue|hidden u")]
    [InlineData(AdFormat.Interstitial, AdShowOutcome.FailToDisplay, "display failed u -4")]
    public void A_scripted_show_ends_as_scripted(AdFormat format, AdShowOutcome outcome, string expected)
    {
        using var t = new AdTestHost();
        t.StartNetwork();
        AdFormatCallbacks callbacks = format == AdFormat.Rewarded ? AdNetwork.RewardedCallbacks : AdNetwork.InterstitialCallbacks;
        Load(t, format);
        // Attached after the load has answered, so the log starts with the show and holds no
        // loaded line.
        var log = new AdCallbackLog(callbacks);
        AdNetwork.Script.Shows(outcome);
        Show(format);
        // Three seconds outlast both the 1 s interstitial and the 2 s video, so the advert has
        // ended and the pause must have been lifted.
        t.Seconds(3);

        Assert.Equal(expected.Split('|'), log.Lines);
        Assert.Null(AdNetwork.ShowingFullScreen);
        Assert.False(Application.isPaused);
        Assert.False(Application.isSuspended);
    }

    /// <summary>
    /// The video lasts 2 s, so a press at 1.0 s skips it and one at 2.5 s comes after the end. The
    /// second row also shows that, when not headless, a finished video stays up until the viewer
    /// closes it.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(2.5, true)]
    public void A_viewer_who_skips_a_rewarded_video_before_its_end_gets_no_reward(double pressAfter, bool rewarded)
    {
        using var t = new AdTestHost(options: AdTestHost.Options(headless: false));
        t.StartNetwork();
        Load(t, AdFormat.Rewarded);
        var log = new AdCallbackLog(AdNetwork.RewardedCallbacks);
        AdNetwork.ShowRewarded("u");
        t.Seconds(pressAfter);
        AdNetwork.ShowingFullScreen!.CloseButton!.Press();
        t.Seconds(0.1);

        Assert.Equal(rewarded ? ["displayed u +revenue", "reward u", "hidden u"] : ["displayed u +revenue", "hidden u"], log.Lines);
    }

    [Fact]
    public void An_interstitial_takes_the_presses_and_closes_only_once_its_time_is_up()
    {
        using var t = new AdTestHost(options: AdTestHost.Options(headless: false));
        t.StartNetwork();
        var gameCanvas = new GameObject("GameUi").AddComponent<Canvas>();
        // A large game button lies under the advert, so a press that leaked through the overlay
        // would raise gamePresses.
        var gameButton = AdUi.Button(gameCanvas.transform, "Play", GameArt.Button, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1280));
        int gamePresses = 0;
        gameButton.onClick += () => gamePresses++;
        Load(t, AdFormat.Interstitial);
        var log = new AdCallbackLog(AdNetwork.InterstitialCallbacks);
        AdNetwork.ShowInterstitial("u");
        t.Seconds(0.5);
        FullScreenAdOverlay overlay = AdNetwork.ShowingFullScreen!;
        Assert.False(overlay.CloseButton!.gameObject.activeSelf);
        // Closing is tried from code and by a press in the middle of the screen, both before the 1
        // s is up, and neither may end the advert.
        overlay.Close();
        t.Input.Press(new Vector2(360, 640));
        t.Seconds(0.1);
        Assert.Same(overlay, AdNetwork.ShowingFullScreen);

        // This brings the total to 1.2 s, past the advert's 1 s, so the close button is now there
        // to be pressed.
        t.Seconds(0.6);
        (Vector2 min, Vector2 size) = overlay.CloseButton.GetComponent<RectTransform>()!.GetScreenRect();
        t.Input.Press(min + size / 2);
        t.Seconds(0.1);

        Assert.Null(AdNetwork.ShowingFullScreen);
        Assert.Equal(["displayed u +revenue", "hidden u"], log.Lines);
        Assert.Equal(0, gamePresses);
    }

    [Fact]
    public void A_second_full_screen_advert_over_one_showing_fails_to_display_and_stays_loaded()
    {
        using var t = new AdTestHost(options: AdTestHost.Options(headless: false));
        t.StartNetwork();
        Load(t, AdFormat.Interstitial);
        Load(t, AdFormat.Rewarded);
        var rv = new AdCallbackLog(AdNetwork.RewardedCallbacks);
        AdNetwork.ShowInterstitial("u");
        AdNetwork.ShowRewarded("u");
        AdNetwork.ShowRewarded("never-loaded");
        t.Seconds(0.1);

        // Both requests get the same code, whether or not their unit had loaded, and the refused
        // video is not used up.
        Assert.Equal(["display failed u -3", "display failed never-loaded -3"], rv.Lines);
        Assert.Equal(AdFormat.Interstitial, AdNetwork.ShowingFullScreen!.Format);
        Assert.True(AdNetwork.IsRewardedReady("u"));
    }

    [Fact]
    public void An_advert_torn_down_from_outside_ends_as_a_close_and_lets_the_game_go()
    {
        using var t = new AdTestHost(options: AdTestHost.Options(headless: false));
        t.StartNetwork();
        Load(t, AdFormat.Interstitial);
        var log = new AdCallbackLog(AdNetwork.InterstitialCallbacks);
        AdNetwork.ShowInterstitial("u");
        t.Seconds(0.1);

        // Destroying the overlay bypasses its close button and its timer. The hidden callback must
        // still arrive and the suspension must still end, or the game would stay frozen.
        GameObject.Destroy(AdNetwork.ShowingFullScreen!.gameObject);
        t.Seconds(0.1);

        Assert.Equal(["displayed u +revenue", "hidden u"], log.Lines);
        Assert.False(Application.isSuspended);
        Assert.Null(AdNetwork.ShowingFullScreen);
    }

    /// <summary>
    /// Stands in for game code: it counts its updates and records each pause message, so a test can
    /// see both the hold and its notifications.
    /// </summary>
    private sealed class GamePart : Behaviour
    {
        public readonly List<bool> Pauses = new();
        public int Updates;

        protected override void Update() => Updates++;

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void The_game_is_paused_and_held_while_a_full_screen_advert_shows()
    {
        using var t = new AdTestHost(options: AdTestHost.Options() with { InterstitialSeconds = 2 });
        t.StartNetwork();
        var go = new GameObject("Game");
        GamePart game = go.AddComponent<GamePart>();
        AudioSource sound = go.AddComponent<AudioSource>();
        // 22050 samples at 44100 a second make half a second of sound, shorter than the 2 s
        // advert.
        sound.clip = new AudioClip("half-second", new short[22050], 44100);
        Load(t, AdFormat.Interstitial);
        sound.Play();
        AdNetwork.ShowInterstitial("u");
        // Read without stepping a frame, so the pause message has to arrive within the show call
        // itself.
        Assert.Equal([true], game.Pauses);
        int updates = game.Updates;
        float gameTime = Time.time;

        t.Seconds(1.5);
        Assert.True(Application.isPaused);
        Assert.Equal(updates, game.Updates);
        Assert.Equal(gameTime, Time.time);
        // The clip would have ended after 0.5 s had it kept running; still playing at 1.5 s means
        // its position is held.
        Assert.True(sound.isPlaying);

        // At 2.1 s the advert has been gone for about 0.1 s, so the clip still has some 0.4 s
        // left. The next 0.6 s let it run out.
        t.Seconds(0.6);
        Assert.Equal([true, false], game.Pauses);
        Assert.True(game.Updates > updates);
        Assert.True(sound.isPlaying);
        t.Seconds(0.6);
        Assert.False(sound.isPlaying);
    }

    [Fact]
    public void A_banner_is_a_strip_at_the_bottom_shown_on_request_and_reports_clicks()
    {
        using var t = new AdTestHost();
        t.StartNetwork();
        var log = new AdCallbackLog(AdNetwork.BannerCallbacks);
        AdNetwork.CreateBanner("b", BannerPosition.BottomCenter);
        t.Seconds(0.7);
        BannerStrip strip = AdNetwork.Banner("b")!;
        // The load has answered by now, yet the strip stays hidden until ShowBanner is called.
        Assert.False(strip.IsVisible);

        AdNetwork.ShowBanner("b");
        (Vector2 min, Vector2 size) = strip.Strip!.GetComponent<RectTransform>()!.GetScreenRect();
        t.Input.Press(min + size / 2);
        t.Seconds(0.1);

        Assert.True(strip.IsVisible);
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(Screen.width, size.X, 3);
        Assert.Equal(["loaded b", "clicked b"], log.Lines);
    }

    /// <summary>
    /// Loads unit "u" and waits 0.7 s, just over the longest default latency of 0.6 s. It does not
    /// check the result, so callers rely on the default fill rate of 1.
    /// </summary>
    private static void Load(AdTestHost t, AdFormat format)
    {
        if (format == AdFormat.Rewarded)
        {
            AdNetwork.LoadRewarded("u");
        }
        else
        {
            AdNetwork.LoadInterstitial("u");
        }

        t.Seconds(0.7);
    }

    /// <summary>
    /// Steps no frame, so the caller decides how long the advert runs.
    /// </summary>
    private static void Show(AdFormat format)
    {
        if (format == AdFormat.Rewarded)
        {
            AdNetwork.ShowRewarded("u");
        }
        else
        {
            AdNetwork.ShowInterstitial("u");
        }
    }
}
