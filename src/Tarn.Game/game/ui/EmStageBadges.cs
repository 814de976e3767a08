namespace Tarn;

/// <summary>
/// Stage badges: clearing every level of a stage (a star on each) earns its badge, with the
/// stage's three real-life rules. The teacher's page shows the same names.
/// </summary>
public static class EmStageBadges
{
    public static readonly string[] Names =
        ["주방 안전 지킴이", "전기 안전 지킴이", "가스 안전 지킴이", "촛불 안전 지킴이", "난로 안전 지킴이", "산불 예방 지킴이"];

    /// <summary>Per stage, what a child does in real life, in the pupil's words.</summary>
    public static readonly string[][] Rules =
    [
        ["요리할 때 어른은 불 옆을 떠나지 않아요.", "가스레인지 옆에 휴지나 행주를 두지 않아요.", "기름에 불이 붙으면 물을 붓지 않아요."],
        ["콘센트 하나에 플러그를 여러 개 꽂지 않아요.", "플러그는 줄이 아니라 머리를 잡고 뽑아요.", "젖은 손으로 콘센트를 만지지 않아요."],
        ["가스 냄새가 나면 스위치를 만지지 않아요.", "창문을 열고 밖으로 나가 어른에게 알려요.", "가스 불은 어른만 켜고 지켜봐요."],
        ["촛불을 켠 채 잠들거나 나가지 않아요.", "성냥이나 라이터를 보면 어른에게 알려요.", "옷에 불이 붙으면 멈추고, 엎드리고, 굴러요."],
        ["난로 옆에 옷, 종이, 이불을 두지 않아요.", "전기장판은 접어서 쓰지 않아요.", "나갈 때는 어른이 난로를 끄고 플러그를 뽑아요."],
        ["산에 성냥이나 라이터를 가져가지 않아요.", "텐트 안에서 숯불을 피우지 않아요.", "산불이 나면 어른과 멀리 피하고 119에 알려요."],
    ];

    /// <summary>Whether the pupil holds the badge of a stage (1-based): a star on each of its levels.</summary>
    public static bool IsEarned(int stage)
    {
        if (stage < 1 || stage > StarDataManager.MAX_STAGE) return false;
        for (int level = 1; level <= StarDataManager.MAX_LEVEL; level++)
            if (EmLobbyStars.Level(stage, level) <= 0) return false;
        return true;
    }

    public static int CountEarned()
    {
        int n = 0;
        for (int stage = 1; stage <= StarDataManager.MAX_STAGE; stage++)
            if (IsEarned(stage)) n++;
        return n;
    }
}
