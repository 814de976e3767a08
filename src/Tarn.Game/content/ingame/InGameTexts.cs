namespace Tarn;

/// <summary>The Korean texts of the in-game window: short 해요체 sentences a first-grader can read.</summary>
public static class InGameTexts
{
    public const string TimeLabel = "남은 시간";
    public const string ScoreLabel = "점수";
    public const string TasksHeader = "할 일";
    public const string FiresTask = "불을 모두 꺼요";
    public const string DinosTask = "공룡을 구해요";
    public const string SparksTask = "불꽃을 꺼요";

    public const string PauseTitle = "잠깐 쉬어요";
    public const string PauseBody = "준비되면 계속해요.";
    public const string Continue = "계속하기";

    public const string RetryTitle = "다시 해 볼까요?";
    public const string RetryBody = "괜찮아요. 천천히 하면 꼭 할 수 있어요!";
    public const string CannotFinishBody = "소화기가 다 떨어졌어요. 괜찮아요, 처음부터 다시 해 봐요!";
    public const string Retry = "다시 하기";
    public const string Leave = "나가기";
    /// <summary>The in-level button back to the stage choice says where it goes.</summary>
    public const string ToStageSelect = "단계 고르기";
    /// <summary>The pause popup's way out, which also goes to the stage choice.</summary>
    public const string StopPlaying = ToStageSelect;

    public const string ResultTitle = "잘했어요!";
    public const string ResultBody = "공룡 친구들이 모두 무사해요. 고마워요, 소방관님!";
    public const string NextLevel = "다음 레벨";
    public const string ToLobby = "처음으로";
    public const string RealLifeHeader = "진짜로 불이 나면…";

    // the order a child follows: shout, get out, then tell an adult or call 119 from outside
    public const string RealLifeExtinguisher = "\"불이야!\" 외치고 얼른 밖으로 나가요.\n밖에서 어른에게 알리거나 119에 전화해요.";
    public const string RealLifeDoor = "문손잡이를 손등으로 만져 봐요. 뜨거우면 열지 않아요.";
    public const string RealLifeRescue = "밖으로 나오면 다시 들어가지 않아요. 안 보이는 사람이 있으면 소방관에게 알려요.";
    public const string RealLifeGas = "젖은 수건으로 코와 입을 막고 낮은 자세로 나가요.";

    public const string InitTutorialQuestion = "처음이에요? 연습부터 해 볼까요?";
    public const string Yes = "네";
    public const string No = "아니요";

    public const string HelpTitle = "도움말";

    /// <summary>The help pages: a title and a few short lines each.</summary>
    public static readonly (string Title, string Body)[] HelpPages =
    [
        ("움직이기", "W A S D 키나 화살표 키로 소방관을 움직여요.\n왼쪽 아래 동그라미를 손가락으로 밀어도 돼요."),
        ("불 끄기", "오른쪽 아래 버튼을 눌러 도구를 써요.\n소화기는 누르고 있는 동안 뿌려요.\n강화액 소화기(K급)는 기름 불을 식히고 덮어요.\n투척용 소화기는 던지면 깨지면서 불을 꺼요."),
        ("콘센트 불꽃", "콘센트 불꽃 위에 뜨는 톡! 버튼을 눌러서 꺼요.\n소화기로는 불꽃이 꺼지지 않아요."),
        ("더 많은 도구", "확성기는 기다리는 공룡이 어디 있는지 알려 줘요.\n방독면을 쓰면 연기 속에서도 괜찮아요.\n도끼는 잠긴 문을 열어요."),
        ("할 일", "불과 콘센트 불꽃을 모두 꺼요.\n갇힌 공룡에게 가면 구할 수 있어요.\n다 하면 초록빛이 나는 모이는 곳으로 가요."),
        ("별 받기", "빨리 끝낼수록 별을 많이 받아요.\n천천히 해도 괜찮아요. 꼭 끝낼 수 있어요!"),
    ];

    /// <summary>Button labels of the six items, indexed by <see cref="eItemType"/>.</summary>
    public static readonly string[] ItemLabels = ["소화기", "강화액\n소화기", "투척용\n소화기", "확성기", "방독면", "도끼"];
}
