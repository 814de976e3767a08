/*
 * Drives a booted game through FlowKit to check two ways out of a level: the retry button on the
 * pause popup, and the retry popup that opens when fires remain but no extinguisher does. Both
 * tests enter level 1-1, bring up the popup, find its button by path and click the button's screen
 * centre through the host's input. They then step the host until the static EmNetDataCenter state
 * reads Playing again.
 */
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>A pupil is never left waiting for the clock: the pause popup starts again, and a level that cannot be finished says so.</summary>
public class NoDeadEndTests
{
    private static Vector2 Centre(Transform t)
    {
        var r = t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void ThePausePopupStartsTheLevelAgain()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        f.Host.StepSeconds(3f);
        // Kept so that the wait below can tell a newly built level from the old one merely
        // resumed.
        var before = f.Map;
        f.Host.Run(() => f.Window.OnClick_Pause());
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);

        var at = Centre(f.Window.Popup_Pause.Root!.Transform.Find("Card/ButtonRetry")!);
        f.Host.Input.Next().Click(at.X, at.Y);
        Assert.True(f.Host.RunUntil(() => EmNetDataCenter.GameState == eGameState.Playing && f.Map != before && EmNetDataCenter.GameTimer > 119f, 5f));
        Assert.False(f.Window.Popup_Pause.Root.ActiveSelf);
    }

    // 1-1 holds three extinguishers on the floor and none in hand
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.2f, false)]
    public void WithFiresLeftAndNoExtinguisherAnywhereTheLevelSaysSoAndOffersRetry(float inHand, bool stuck)
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        f.Host.Run(() =>
        {
            // Floor and hand are emptied in the same call, before the next step looks at either.
            // With 0.2 of a unit still in hand the level is not stuck, so the popup must stay
            // closed.
            foreach (var item in f.Map.GetComponentsInChildren<EmMapItem>())
                if (item.ItemType == eItemType.Extinguisher) EngineObject.Destroy(item.SceneObject);
            EmNetDataCenter.GetItem(eItemType.Extinguisher).Count = inHand;
        });
        f.Host.Step(3);

        var retry = f.Window.Popup_Retry.Root!;
        Assert.Equal(stuck, retry.ActiveSelf);
        if (!stuck) return;
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
        Assert.Equal(InGameTexts.CannotFinishBody, retry.Transform.Find("Card/Body")!.SceneObject.GetComponent<Text>()!.Value);

        var at = Centre(retry.Transform.Find("Card/ButtonRetry")!);
        f.Host.Input.Next().Click(at.X, at.Y);
        Assert.True(f.Host.RunUntil(() => EmNetDataCenter.GameState == eGameState.Playing && !retry.ActiveSelf, 5f));
        // f.Map is read again here because the retry builds a map with its extinguishers back on
        // the floor.
        Assert.Contains(f.Map.GetComponentsInChildren<EmMapItem>(), i => i.ItemType == eItemType.Extinguisher);
        // the retry popup opened for running out of time has its usual kind words again
        f.Host.Run(() => f.Window.OpenRetryPopup());
        Assert.Equal(InGameTexts.RetryBody, retry.Transform.Find("Card/Body")!.SceneObject.GetComponent<Text>()!.Value);
    }
}
