/*
 * Drives login, star save and level report through every FaultMode except Normal, then checks that
 * each recovers. Rig puts a FaultPeer in front of the PortalKit server and points NetworkManager
 * at it. The two save tests log in first, then call Break, make the record, wait in MeetTheFault,
 * call Heal and look at what the server stored. The login test breaks the link before the first
 * press instead. Each test ends in AssertStillPlayable, which checks the engine, the log and the
 * peer's Thief.
 */
using Tarn.Game.Tests.Net;

namespace Tarn.Game.Tests.Portal;

/// <summary>
/// The game's login, star save and level report against a peer that fails in each way a school
/// network does: the game keeps running, the pupil is told, and nothing the portal confirmed is lost.
/// </summary>
public sealed class FaultInjectionTests
{
    /// <summary>
    /// Taken from the enum, so a newly added mode joins all three theories without an edit here.
    /// </summary>
    public static TheoryData<FaultMode> Faults => new(Enum.GetValues<FaultMode>().Where(m => m != FaultMode.Normal));

    private sealed class Rig : IAsyncDisposable
    {
        private Rig(PortalKit kit, FaultPeer peer)
        {
            Kit = kit;
            Peer = peer;
        }

        public PortalKit Kit { get; }
        public FaultPeer Peer { get; }

        /// <summary>
        /// The kit must be up first because the fault peer is built around its server; only then is
        /// there a peer origin to point the game at.
        /// </summary>
        public static async Task<Rig> StartAsync()
        {
            var kit = await PortalKit.StartAsync();
            var peer = await FaultPeer.StartAsync(kit.Server!);
            var rig = new Rig(kit, peer);
            rig.Point(peer.Origin);
            return rig;
        }

        // short pauses and a short time limit keep each case to a few seconds
        private void Point(string origin) =>
            Assert.True(NetworkManager.Configure(new PortalSettings
            {
                Origin = origin, GuestLoginId = PortalKit.GuestId, GuestLoginPw = PortalKit.GuestPw,
                RetryDelaySeconds = 0.05f, RetryMaxDelaySeconds = 0.2f, RequestTimeoutSeconds = 1,
            }));

        /// <summary>
        /// Refused needs more than the mode: the game is pointed at ClosedOrigin, so its requests
        /// no longer go to the peer's normal origin.
        /// </summary>
        public void Break(FaultMode mode)
        {
            Peer.Mode = mode;
            if (mode == FaultMode.Refused) Point(Peer.ClosedOrigin);
        }

        /// <summary>
        /// Restores the origin as well as the mode, since after Refused the game would otherwise
        /// keep calling the closed one.
        /// </summary>
        public void Heal()
        {
            Peer.Mode = FaultMode.Normal;
            Point(Peer.Origin);
        }

        /// <summary>Lets the fault be met (and retried) a few times before the network comes back.</summary>
        public void MeetTheFault(FaultMode mode, string path)
        {
            // Slow is treated as a delay that requests survive, so there is no failed attempt to
            // wait for.
            if (mode == FaultMode.Slow) return;
            // counted on the path itself: other requests still in flight may meet the fault too
            int before = Peer.FaultedOn(path);
            // A refused connection is never counted by the peer, so the game's own log line is the
            // evidence. In the other modes two more faulted requests are needed: with 3 already
            // counted, the wait ends at 5, which proves at least one fresh retry.
            Assert.True(Kit.Until(() => mode == FaultMode.Refused
                ? Kit.Kit.LogSink.Contains($"[Portal] {path} failed (attempt 1)")
                : Peer.FaultedOn(path) >= before + 2, 10), $"{path} never met the {mode} fault");
        }

        public void AssertStillPlayable(FaultMode mode)
        {
            // the world keeps stepping and nothing escaped into the engine log as a crash
            int frame = Kit.Kit.World.Clock.FrameCount;
            Kit.Kit.Host.Step(3);
            Assert.Equal(frame + 3, Kit.Kit.World.Clock.FrameCount);
            // A message naming JsonException also contains "Exception", so it has to be let
            // through explicitly; a garbled reply may be logged that way without being a crash.
            Assert.DoesNotContain(Kit.Kit.LogSink.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal) && !e.Message.Contains("JsonException", StringComparison.Ordinal));
            // Thief must have received nothing, whichever fault was in force.
            Assert.Empty(Peer.Thief.Requests);
            // the reader stops at the cap rather than holding the whole reply
            if (mode == FaultMode.Huge) Assert.True(Kit.Kit.LogSink.Contains($"The reply is longer than {NetworkManager.MaxReplyBytes} bytes"));
            Kit.AssertNoSecretLogged();
        }

        public async ValueTask DisposeAsync()
        {
            await Peer.DisposeAsync();
            await Kit.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_login_meets_the_fault_tells_the_pupil_and_works_once_the_portal_is_back(FaultMode mode)
    {
        await using var rig = await Rig.StartAsync();
        var p = rig.Kit;
        rig.Break(mode);
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        // The two halves cover both endings: a failed login clears isLoginning, while an accepted
        // one sets uuid and leaves isLoginning true.
        Assert.True(p.Until(() => !NetworkManager.isLoginning || NetworkManager.uuid.Length > 0, 20), "the login never ended");

        // A slow portal still answers, so this login must succeed without Heal or a second press.
        if (mode == FaultMode.Slow)
        {
            Assert.True(p.Until(() => p.Stars.IsLoaded));
            Assert.False(p.Form.SceneObject.ActiveSelf);
        }
        else
        {
            // A failed attempt must leave no session behind and keep the form open with the
            // connection message, so that the pupil can press again.
            Assert.Equal("", NetworkManager.uuid);
            Assert.True(p.Form.SceneObject.ActiveSelf);
            Assert.True(p.Form.errorObject!.ActiveSelf);
            Assert.Equal(NetworkManager.NoConnectionMessage, p.Form.errorText!.Value);

            rig.Heal();
            p.PressLogin();
            Assert.True(p.Until(() => p.Stars.IsLoaded), "the login did not work once the portal was back");
        }
        Assert.Matches("^[0-9a-f-]{36}$", NetworkManager.uuid);
        rig.AssertStillPlayable(mode);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_star_record_made_during_the_fault_reaches_the_portal_once_it_is_back(FaultMode mode)
    {
        await using var rig = await Rig.StartAsync();
        var p = rig.Kit;
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        Assert.True(p.Until(() => p.Stars.IsLoaded));

        rig.Break(mode);
        // Run on the host because game code belongs on the engine's main thread. The indexes count
        // from zero: grade 0, stage 1, level 2 with 3 stars becomes grade1, stage2, third slot.
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 1, 2, 3));
        rig.MeetTheFault(mode, "game/prog/detail/save");
        rig.Heal();

        Assert.True(p.Until(() => p.Kit.LogSink.Contains("[송신 성공]"), 20), "the record was never saved");
        // Compared with what the server stored rather than with the game's memory, so a save that
        // was only logged as sent would not pass.
        Assert.Equal("""{"grade1":{"stage2":[0,0,3,0,0]}}""", p.Server!.GetStarDocument(PortalKit.PupilId));
        rig.AssertStillPlayable(mode);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_level_report_made_during_the_fault_reaches_the_portal_once_it_is_back(FaultMode mode)
    {
        await using var rig = await Rig.StartAsync();
        var p = rig.Kit;
        p.LogInAndStartSession();

        rig.Break(mode);
        p.Kit.Host.Run(() => NetworkManager.StageClear(0, 2, 4));
        rig.MeetTheFault(mode, "game/prog/save");
        rig.Heal();

        Assert.True(p.Until(() => p.Server!.GetProgress(PortalKit.PupilId).Count == 1, 20), "the level report never arrived");
        var saved = Assert.Single(p.Server!.GetProgress(PortalKit.PupilId));
        // Stage 2 and level 4 arrive as passed, not shifted as the star indexes are. A ClearCount
        // of 1 shows that the repeated attempts were not counted as further clears.
        Assert.Equal((2, 4, 1), (saved.Stage, saved.Level, saved.ClearCount));
        rig.AssertStillPlayable(mode);
    }
}
