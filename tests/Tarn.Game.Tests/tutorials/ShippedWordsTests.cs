namespace Tarn.Game.Tests.tutorials;

/// <summary>
/// One word for one thing: the shipped texts (tutorial pages, level files, in-game texts) never use
/// the words the game has replaced, so a pupil never meets two names for one item or button.
/// </summary>
public sealed class ShippedWordsTests
{
    // the word that must not appear, and the one the game uses instead
    private static readonly (string Avoid, string Use)[] s_replaced =
    [
        ("던지는 소화기", "투척용 소화기"),
        ("액체 소화기", "강화액 소화기"),
        ("K급 소화기", "강화액 소화기(K급)"),
        ("가스 안개", "연기"),
        ("다음 단계", "다음 레벨"),
        ("대피소", "모이는 곳 / 대피 장소"),
        ("터지면서", "깨지면서 (the throwable breaks, it does not explode)"),
        ("어른에게 알리고 대피", "밖으로 나간 뒤 어른에게 알리기 (get out first)"),
        ("어른에게 알리고 밖으로", "밖으로 나간 뒤 어른에게 알리기 (get out first)"),
    ];

    [Fact]
    public void NoShippedTextUsesAReplacedWord()
    {
        var found = new List<string>();
        foreach (var (where, text) in ShippedTexts.All())
            foreach (var (avoid, use) in s_replaced)
                if (text.Contains(avoid, StringComparison.Ordinal)) found.Add($"{where}: \"{avoid}\" (say {use})");
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheTextsSpeakOfTheItemsAndTheSparkButtonByTheirWords()
    {
        var all = string.Join("\n", ShippedTexts.All().Select(t => t.Text));
        foreach (var word in new[] { "투척용 소화기", "강화액 소화기", "톡! 버튼", "모이는 곳", "진짜로 불이 나면" })
            Assert.Contains(word, all);
    }
}
