namespace Tarn;

/// <summary>The six stages as the lobby names them: the place and the cause of its fires.</summary>
public static class LobbyStages
{
    public readonly record struct StageInfo(int Number, string Place, string Cause)
    {
        /// <summary>"1단계 · 주방".</summary>
        public string Title => $"{Number}단계 · {Place}";
    }

    public static readonly StageInfo[] All =
    [
        new(1, "주방", "요리하다 생긴 불"),
        new(2, "거실·공부방", "콘센트와 전기에서 생긴 불"),
        new(3, "주방·보일러실", "가스가 새어 생긴 불"),
        new(4, "방", "촛불과 불장난으로 생긴 불"),
        new(5, "겨울 집", "난로와 전기장판에서 생긴 불"),
        new(6, "캠핑장·산", "산불과 남은 불씨"),
    ];

    public const int LevelsPerStage = 5;
}
