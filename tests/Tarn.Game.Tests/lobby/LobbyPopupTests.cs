/*
 * Checks which popups the lobby shows after booting, after a return from the game, and after its
 * handlers and buttons. Each test boots a LobbyKit, sets a starting set of popups with Show or by
 * clicking, acts, and compares the whole list from Shown, so a popup left open by mistake fails as
 * surely as a missing one. OpenPopup replaces what is shown while ActivePopUp adds to it, and the
 * flow table rests on that difference. The lists are compared in enum order.
 */
using Popup = Tarn.EmWindow_Lobby.ePopupType;

namespace Tarn.Game.Tests.Lobby;

public class LobbyPopupTests
{
    [Fact]
    public void TheBootedLobbyShowsTheFirstScreenWithItsMusic()
    {
        using var lobby = new LobbyKit();
        // The first screen is not a popup itself, so an empty list together with a visible start
        // button means that it is showing.
        Assert.Empty(lobby.Shown());
        Assert.True(lobby.Window.BaseSetting.StarButton!.ActiveInHierarchy);
        Assert.Equal(EmBase.MainBGMSoundFileName, lobby.Music);
        // Eight popups take the indices 0 to 7, which is why 8 is used further down as an index
        // that names nothing.
        Assert.Equal(8, lobby.Window.Popups.Count);
        for (int i = 0; i < lobby.Window.Popups.Count; i++)
            Assert.NotNull(lobby.Window.Popups[i].Root);
    }

    [Theory]
    [InlineData(Popup.Level)]
    [InlineData(Popup.Login, Popup.Guest)]
    [InlineData(Popup.Main, Popup.Stage, Popup.Rank)]
    public void ComingBackToTheLobbyClosesEveryPopupAndRestartsTheLobbyMusic(params Popup[] open)
    {
        using var lobby = new LobbyKit();
        lobby.Show(open);
        // The start button is hidden and the stage music is started by hand so that the return has
        // something to undo; without this the last two checks could pass though nothing was reset.
        lobby.Window.BaseSetting.StarButton!.SetActive(false);
        KSceneManager.Instance!.ChangeScene("EmScene_MainGame", null, null, false);
        KSoundManager.Instance!.PlayBGM(EmBase.StageBGMSoundFileName);
        lobby.Host.Step();

        KSceneManager.Instance.ChangeScene("EmScene_Lobby", null, null, false);
        lobby.Host.Step();

        Assert.Empty(lobby.Shown());
        Assert.True(lobby.Window.BaseSetting.StarButton.ActiveInHierarchy);
        Assert.Equal(EmBase.MainBGMSoundFileName, lobby.Music);
    }

    /// <summary>
    /// Three starting points: nothing open, two popups stacked, and a single one.
    /// </summary>
    public static TheoryData<Popup[]> Befores => new() { Array.Empty<Popup>(), new[] { Popup.Login, Popup.Guest }, new[] { Popup.Level } };

    [Theory]
    [MemberData(nameof(Befores))]
    public void OpenShowsExactlyOnePopupWhileActiveAddsOneAndEightIsNothing(Popup[] before)
    {
        using var lobby = new LobbyKit();

        lobby.Show(before);
        lobby.Window.OpenPopup(Popup.Rank);
        Assert.Equal([Popup.Rank], lobby.Shown());

        // Puts the starting set back, since Rank is still open from the part above.
        lobby.Show(before);
        lobby.Window.ActivePopUp(Popup.Rank);
        // Sorted because Shown lists by enum value and not by the time of opening; Rank therefore
        // takes its place among the earlier ones.
        Assert.Equal(before.Append(Popup.Rank).Order().ToArray(), lobby.Shown());

        lobby.Show(before);
        // Both values lie just outside 0 to 7 and must be ignored without throwing, leaving the
        // starting set as it was.
        lobby.Window.ActivePopUp(8);
        lobby.Window.ActivePopUp(-1);
        Assert.Equal(before, lobby.Shown());
    }

    // handler, the popups shown before it, the popups shown after it
    public static TheoryData<string, Popup[], Popup[]> Flow => new()
    {
        { nameof(EmWindow_Lobby.OnClick_Login), [], [Popup.Login] },
        { nameof(EmWindow_Lobby.OnClickLogin_GuestLogin), [Popup.Login], [Popup.Login, Popup.Guest] },
        { nameof(EmWindow_Lobby.OnClickGuest_ClosePopup), [Popup.Login, Popup.Guest], [Popup.Login] },
        { nameof(EmWindow_Lobby.OnClick_OpenMainPopup), [Popup.Login], [Popup.Main] },
        { nameof(EmWindow_Lobby.OnClickMain_StageSelection), [Popup.Main], [Popup.Stage] },
        { nameof(EmWindow_Lobby.OnClickMain_UserInfo), [Popup.Main], [Popup.UserInfo] },
        { nameof(EmWindow_Lobby.OnClickMain_Rank), [Popup.Main], [Popup.Rank] },
        { nameof(EmWindow_Lobby.OnClickStage_Close), [Popup.Stage], [Popup.Main] },
        { nameof(EmWindow_Lobby.OnClickLevel_Close), [Popup.Level], [Popup.Main] },
        { nameof(EmWindow_Lobby.OnClickUserInfo_Close), [Popup.UserInfo], [Popup.Main] },
        { nameof(EmWindow_Lobby.OnClickRank_Close), [Popup.Rank], [Popup.Main] },
        { nameof(EmWindow_Lobby.OnClick_ClosePopup), [Popup.Login, Popup.Guest, Popup.Level], [] },
    };

    [Theory]
    [MemberData(nameof(Flow))]
    public void EachHandlerMovesBetweenThePopupsOfTheFlow(string handler, Popup[] before, Popup[] after)
    {
        using var lobby = new LobbyKit();
        lobby.Show(before);
        // The empty type list picks the overload without parameters. This lookup finds public
        // methods only, so a handler made private would give null here and the test would fail.
        typeof(EmWindow_Lobby).GetMethod(handler, Type.EmptyTypes)!.Invoke(lobby.Window, null);
        Assert.Equal(after, lobby.Shown());
    }

    [Fact]
    public void ChoosingAStageRemembersItAndOpensItsLevels()
    {
        using var lobby = new LobbyKit();
        lobby.Window.OpenPopup(Popup.Stage);
        lobby.Host.Step();

        lobby.Click("StagePopup/Stage3");

        // One click has three results to check: the stage number kept for the game, the popup
        // replaced, and the card texts filled for that same stage.
        Assert.Equal(3, EmNetDataCenter.Stage);
        Assert.Equal([Popup.Level], lobby.Shown());
        Assert.Equal("3단계 · 주방·보일러실", lobby.Window.LevelPopup.Cards!.Title!.Value);
        Assert.Equal("가스가 새어 생긴 불", lobby.Window.LevelPopup.Cards.Cause!.Value);
    }

    [Fact]
    public void PickingGradeThreeFromTheListChecksItAloneAndShowsIt()
    {
        using var lobby = new LobbyKit();
        lobby.Click(lobby.Window.BaseSetting.StarButton!);
        Assert.Equal([Popup.Login], lobby.Shown());

        lobby.Click("LoginPopup/LogInPanel/GuestButton");
        // The guest popup lies over the login popup, which stays open beneath it.
        Assert.Equal([Popup.Login, Popup.Guest], lobby.Shown());

        var guest = lobby.Window.GuestPopup;
        lobby.Click("GuestPopup/Card/GradeDropDown");
        // The grade list has to be opened by the drop-down first; its entries are clicked in the
        // next step.
        Assert.True(guest.GradeScroll!.ActiveSelf);

        lobby.Click("GuestPopup/Card/GradeScroll/Grade3");

        Assert.Equal("3", guest.CurrentGrade!.Value);
        // Child 0 of a grade entry is its check mark. Only index 2 is on, which is grade 3, so
        // choosing one grade clears the others.
        Assert.Equal([false, false, true, false, false, false], guest.Grades.Select(g => g!.Transform.GetChild(0).SceneObject.ActiveSelf));
        Assert.False(guest.GradeScroll.ActiveSelf);
        Assert.Equal([Popup.Login, Popup.Guest], lobby.Shown());
    }

    [Fact]
    public void AGradeNoEntryHoldsClearsEveryCheckMark()
    {
        using var lobby = new LobbyKit();
        // Six entries exist, so "7" matches none: the marks all go off, yet the text still takes
        // the value given.
        lobby.Window.OnClickGuest_GradeSelect("7");
        Assert.All(lobby.Window.GuestPopup.Grades, g => Assert.False(g!.Transform.GetChild(0).SceneObject.ActiveSelf));
        Assert.Equal("7", lobby.Window.GuestPopup.CurrentGrade!.Value);
    }

    [Fact]
    public void TheExitButtonQuitsTheGame()
    {
        using var lobby = new LobbyKit();
        lobby.Click("FirstScreen/ExitButton");
        // Quitting is only recorded as a request on the world, so the test can read it afterwards.
        Assert.True(lobby.World.QuitRequested);
    }
}
