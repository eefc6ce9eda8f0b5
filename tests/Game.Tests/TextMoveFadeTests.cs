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

        game.Host.Step(99);
        Assert.Equal(99 * 2f, fade.transform.position.Y, 2);
        Assert.Equal(1f, text.color.a);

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
        while (fade.gameObject.activeSelf && seen.Count < 200)
        {
            game.Host.Step();
            seen.Add(text.color);
        }

        Assert.All(seen, c => Assert.Equal((1f, 0f, 0f), (c.r, c.g, c.b)));
        float[] fading = seen.Select(c => c.a).SkipWhile(a => a == 1f).ToArray();
        Assert.Equal(0.8f, fading[0], 4);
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
        game.Host.Step(90);
        Assert.Equal("+12", text.text);
        Assert.Equal(1f, text.color.a);
        Assert.True(fade.gameObject.activeSelf);
    }
}
