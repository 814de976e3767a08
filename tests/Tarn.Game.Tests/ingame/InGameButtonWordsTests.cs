/*
 * Checks the Korean wording a pupil reads on the popup buttons and in the help pages. Both tests
 * enter a small registered level and read the Text components straight from the popup trees,
 * without opening the popups.
 */
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>The in-level buttons name where they go, and the help pages teach every hazard's answer.</summary>
public sealed class InGameButtonWordsTests
{
    private const string Room = """
        WWWWWWWWWW
        W.F..e..>W
        W.D......W
        W..P..EE.W
        WWWWWWWWWW
        """;

    /// <summary>
    /// Inactive texts are included because the popup has not been opened. A button name that is not
    /// found ends in a null reference, not in a failed comparison.
    /// </summary>
    private static string Label(SceneObject popup, string button) =>
        FindDeep(popup.Transform, button)!.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>
    /// Searches depth first, starting with the given transform itself, so of several objects with
    /// one name the earliest in child order wins. Null means the whole branch has none.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
            if (FindDeep(c, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void TheResultRetryAndPauseButtonsSayNextLevelAndStageChoice()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var w = f.Window;
        Assert.Equal("다음 레벨", Label(w.Popup_Result.Root!, "ButtonNext"));
        Assert.Equal("단계 고르기", Label(w.Popup_Result.Root!, "ButtonClose"));
        Assert.Equal("단계 고르기", Label(w.Popup_Retry.Root!, "ButtonClose"));
        Assert.Equal("단계 고르기", Label(w.Popup_Pause.Root!, "ButtonExit"));
    }

    [Fact]
    public void TheHelpPagesTeachTheSparkTapTheKitchenExtinguisherAndSmoke()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var pages = f.Window.Popup_Help.Root!.Transform.Find("Contents")!;
        // Each page needs a Body child with a Text. The checks look for a phrase in some page, so
        // page order and the surrounding words may change freely.
        var bodies = pages.Children.Select(p => p.Find("Body")!.SceneObject.GetComponent<Text>()!.Value).ToList();
        Assert.Contains(bodies, b => b.Contains("톡! 버튼", StringComparison.Ordinal));
        Assert.Contains(bodies, b => b.Contains("강화액 소화기", StringComparison.Ordinal));
        Assert.Contains(bodies, b => b.Contains("투척용 소화기", StringComparison.Ordinal));
        Assert.Contains(bodies, b => b.Contains("연기", StringComparison.Ordinal));
        Assert.DoesNotContain(bodies, b => b.Contains("가스 안개", StringComparison.Ordinal));
    }
}
