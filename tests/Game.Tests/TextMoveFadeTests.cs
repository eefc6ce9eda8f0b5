/*
 * Checks TextMoveFade, which lifts a text, keeps it fully visible for two seconds, then lowers its
 * alpha and deactivates the object. Enabling the object or setting new text restarts the visible
 * time, which lets one object be reused. Texts that share a spot are also moved apart. Frames last
 * 0.02 seconds, so the visible time is 100 frames.
 */
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class TextMoveFadeTests
{
    private static (TextMoveFade fade, Text text) CreateFloatingText(float fadeSpeed = 100f)
    {
        TextMoveFade? fade = null;
        Text? text = null;
        TestGame.Create("Value text", go =>
        {
            text = go.AddComponent<Text>();
            // The text starts out transparent so that a white text afterwards proves that enabling
            // it set the colour.
            text.color = Color.clear;
            fade = go.AddComponent<TextMoveFade>();
            fade.fadeSpeed = fadeSpeed;
        });
        return (fade!, text!);
    }

    [Fact]
    public void It_rises_in_full_view_for_two_seconds_then_fades_and_deactivates()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextMoveFade fade, Text text) = CreateFloatingText();
        Assert.Equal(Color.white, text.color);

        // 99 frames are 1.98 seconds, just inside the visible time, and the text rises 2 units in
        // each.
        game.Host.Step(99);
        Assert.Equal(99 * 2f, fade.transform.position.Y, 2);
        Assert.Equal(1f, text.color.a);

        // A fade speed of 100 takes 2 off the alpha in one frame, more than the whole, so the text
        // is gone almost at once.
        Assert.True(game.Host.RunUntil(() => !fade.gameObject.activeSelf, maxFrames: 5));
        Assert.Equal(0f, text.color.a);
        float top = fade.transform.position.Y;
        game.Host.Step(5);
        Assert.Equal(top, fade.transform.position.Y);
    }

    [Fact]
    public void A_colour_set_after_enabling_keeps_its_channels_while_fading()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextMoveFade fade, Text text) = CreateFloatingText(fadeSpeed: 10f);
        text.color = Color.red;

        var seen = new List<Color>();
        // The cap of 200 frames keeps the loop from running forever if the text never deactivates.
        while (fade.gameObject.activeSelf && seen.Count < 200)
        {
            game.Host.Step();
            seen.Add(text.color);
        }

        Assert.All(seen, c => Assert.Equal((1f, 0f, 0f), (c.r, c.g, c.b)));
        // Alpha stays at exactly 1 during the visible time, so skipping those values leaves the
        // fade alone.
        float[] fading = seen.Select(c => c.a).SkipWhile(a => a == 1f).ToArray();
        Assert.Equal(0.8f, fading[0], 4);
        // A speed of 10 takes 10 * 0.02 = 0.2 off per frame; the extra 0.0001 allows for float
        // rounding.
        Assert.All(fading.Zip(fading.Skip(1)), p => Assert.InRange(p.First - p.Second, 0f, 0.2001f));
        Assert.Equal(0f, fading[^1]);
    }

    [Fact]
    public void Reuse_and_new_text_restart_the_visible_time()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextMoveFade fade, Text text) = CreateFloatingText();
        game.Host.RunUntil(() => !fade.gameObject.activeSelf, maxFrames: 200);

        fade.gameObject.SetActive(true);
        Assert.Equal(Color.white, text.color);
        Assert.Equal(2f, fade.timer);

        game.Host.Step(90);
        fade.SetText("+12");
        // The two runs add up to 3.6 seconds, past the visible time, but only 1.8 have gone by
        // since SetText.
        game.Host.Step(90);
        Assert.Equal("+12", text.text);
        Assert.Equal(1f, text.color.a);
        Assert.True(fade.gameObject.activeSelf);
    }

    // Items taken together put their values on one spot: each must end up clear of the others, while texts apart
    // from one another stay where they were put.
    [Fact]
    public void Values_shown_on_one_spot_stack_into_a_column_and_a_distant_one_stays_put()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        var texts = new List<TextMoveFade>();
        for (int i = 0; i < 3; i++)
        {
            (TextMoveFade fade, _) = CreateFloatingText();
            fade.transform.position = new Vector3(300, 500, 0);
            texts.Add(fade);
        }

        (TextMoveFade apart, _) = CreateFloatingText();
        apart.transform.position = new Vector3(600, 500, 0);
        // A single frame has to be enough to separate the texts.
        game.Host.Step(1);

        float[] ys = texts.Select(static t => t.transform.position.Y).Order().ToArray();
        for (int i = 1; i < ys.Length; i++)
        {
            // Heights are sorted because which text ends up on top is left open; neighbours must
            // be at least clearance.Y apart, less a small rounding allowance.
            Assert.True(ys[i] - ys[i - 1] >= texts[0].clearance.Y - 0.01f, string.Join(", ", ys));
        }

        Assert.All(texts, static t => Assert.Equal(300f, t.transform.position.X));
        // The lowest text of the column has only risen like the distant one, so the column is
        // built upwards from the shared spot.
        Assert.Equal(ys[0], apart.transform.position.Y, 2);
    }
}
