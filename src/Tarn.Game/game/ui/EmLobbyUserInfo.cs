/*
 * Fills the popup's texts each time it is enabled: one status sentence from the network manager's
 * login flags, then star counts summed by EmLobbyStars. It keeps no copy of either, so a login or
 * new stars gained while it is open appear only after another Refresh.
 */
using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>Helper of the user information popup: how the pupil is playing and the stars of each stage.</summary>
public class EmLobbyUserInfo : Behaviour
{
    public const string LoggedIn = "학교 포털에 로그인했어요. 별이 저장돼요!";
    public const string Guest = "손님으로 놀고 있어요. 별은 저장되지 않아요.";
    public const string NotLoggedIn = "아직 로그인하지 않았어요.";

    public Text? Status;

    /// <summary>Per stage (index 0 = stage 1): "7 / 15".</summary>
    public Text?[] StageStars = new Text?[StarDataManager.MAX_STAGE];

    public Text? Total;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // The login flag is tested first, so the guest flag only matters once someone is logged
        // in.
        if (Status.Exists())
            Status.Value = !NetworkManager.isLogin ? NotLoggedIn : NetworkManager.isGuestLogin ? Guest : LoggedIn;
        // The array is 0-based and stages are 1-based, so entry 0 asks for stage 1.
        for (int i = 0; i < StageStars.Length; i++)
            if (StageStars[i].Exists())
                StageStars[i]!.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", EmLobbyStars.Stage(i + 1), EmLobbyStars.MaxPerStage);
        if (Total.Exists())
            Total.Value = string.Format(CultureInfo.InvariantCulture, "모은 별 {0} / {1}개", EmLobbyStars.Total(), EmLobbyStars.MaxTotal);
    }
}
