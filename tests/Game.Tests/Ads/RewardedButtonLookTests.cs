/*
 * Checks how a rewarded button looks while its video loads, once it is ready, and while the next
 * one loads after a showing. Both tests start mediation without waiting for the first load, build
 * the button on a canvas through AdButtons and sample its state at chosen simulated times. Those
 * times sit on either side of the load latency and the 2 s video, so a change to either means
 * working out the waits again.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Ads;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class RewardedButtonLookTests
{
    [Fact]
    public void A_button_whose_video_loads_is_greyed_with_a_turning_loading_mark_until_its_video_is_ready()
    {
        using var w = new AdWorld();
        w.AddBootstrap(AdWorld.Config());
        // AdWorld.Start is not used because its 0.7 s wait would run past the 0.5 s load and miss
        // the loading look.
        w.Manager.InitMediation(AdWorld.Config());
        w.T.Host.RunUntil(() => AdNetwork.IsInitialized, 200);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject slot = TestGame.Create("Slot", o =>
        {
            o.transform.SetParent(canvas.transform, false);
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 110));
            AdButtons.MakeRewardedButton<ZunoRvButton2>(o, "Triple it!");
        });
        Image face = slot.GetComponent<Image>()!;
        GameObject mark = slot.transform.Find(AdButtons.LoadingMarkName)!.gameObject;
        RectTransform dot = mark.transform.Find("LoadingDot")!.gameObject.GetComponent<RectTransform>()!;

        w.T.Seconds(0.1);
        // The mark's dot is sampled at about 0.1 s and 0.3 s, both inside the 0.5 s load, so a
        // changed position shows that it turns.
        Vector2 before = dot.anchoredPosition;
        w.T.Seconds(0.2);
        (bool, Sprite?, bool, bool) loading = (slot.GetComponent<Button>()!.interactable, face.sprite, mark.activeSelf, dot.anchoredPosition != before);
        // Brings the total to about 0.8 s, past the load.
        w.T.Seconds(0.5);

        Assert.Equal((false, GameArt.ButtonAdIdle, true, true), loading);
        Assert.Equal((true, GameArt.ButtonAd, false), (slot.GetComponent<Button>()!.interactable, face.sprite, mark.activeSelf));
    }

    [Fact]
    public void A_button_left_pressable_after_its_video_looks_loading_until_the_next_video_is_ready()
    {
        // A latency of 2 s keeps the reload going long enough to be sampled in the middle.
        using var w = new AdWorld(AdTestHost.Options() with { LoadLatencySeconds = 2 });
        w.AddBootstrap(AdWorld.Config());
        w.Manager.InitMediation(AdWorld.Config());
        w.T.Host.RunUntil(() => AdNetwork.IsInitialized, 200);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        ZunoRvButton? rv = null;
        GameObject slot = TestGame.Create("Slot", o =>
        {
            o.transform.SetParent(canvas.transform, false);
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 110));
            rv = AdButtons.MakeRewardedButton<ZunoRvButton>(o, "Watch video");
        });
        GameObject mark = slot.transform.Find(AdButtons.LoadingMarkName)!.gameObject;
        (bool, bool) Look() => (slot.GetComponent<Button>()!.interactable, mark.activeSelf);
        w.T.Seconds(2.5);
        (bool, bool) first = Look();

        AdNetwork.Script.Shows(AdShowOutcome.PlayOut);
        rv!.ShowRv();
        // The video ends after 2 s and the reload takes 2 s more, so 2.5 s falls within the reload
        // and the further 2.5 s ends after it.
        w.T.Seconds(2.5);
        (bool, bool) reloading = Look();
        w.T.Seconds(2.5);

        // In the middle state the button can be pressed although its mark shows loading; the first
        // and last states are the ready look.
        Assert.Equal([(true, false), (true, true), (true, false)], new[] { first, reloading, Look() });
    }
}
