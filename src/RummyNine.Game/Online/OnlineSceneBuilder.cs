/*
 * Adds the room session to the scene's managers and wires it to the match table, the gameplay
 * screen and the results panel. Nothing is subscribed during the build itself: the gameplay screen
 * later calls Register through PlayerLeftNotices, which turns the session's notices, the
 * reconnecting popup and automatic reconnection on or off together. Whether the match is online is
 * read at that moment, so the match data must be set before registering.
 */
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Online;

/// <summary>
/// The room session of the scene, and its ties to the table: the gameplay screen's player-left notices
/// and leave button, the results' leave, and the ping display. The online screens add their own lists
/// and panels.
/// </summary>
public static class OnlineSceneBuilder
{
    public static RoomSessionManager Build(SceneContext ctx)
    {
        var session = ctx.Managers.AddComponent<RoomSessionManager>();
        var match = ctx.Scene.GetInstance<MatchManager>();
        var gameplay = ctx.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true);
        var results = ctx.Scene.GetInstance<ReferenceManager>()?.gameConclusionHandler;
        // Without a match manager the session is returned bare, so even a gameplay screen or
        // results panel that was found gets no hooks.
        if (match is null) return session;

        PlayerLeft onLeft = match.OnPlayerLeft;
        PlayerConnectionChanged onConnection = match.OnPlayerConnectionChanged;
        RoomRejoined onRejoined = match.CatchUpAfterRejoin;
        Action<string> onRefused = match.OnMessageRefused;
        var reconnecting = gameplay?.GameObject.AddComponent<ReconnectingPopup>();
        // The popup exists only when the gameplay screen does, which is why gameplay cannot be
        // null here.
        if (reconnecting is not null) reconnecting.leaveLost = gameplay!.LeaveLostMatch;
        var registered = false;
        void Register(bool register)
        {
            // The gameplay screen and the match's end both call this, so a repeated call must do
            // nothing; a second Register(true) would otherwise deliver each notice twice.
            if (register == registered) return;
            registered = register;
            using var _ = ctx.Scene.Enter();
            // A connection lost during the match is won back by itself, and the table shows it meanwhile.
            session.autoReconnect = register && match.matchData.IsOnline;
            reconnecting?.Attach(register);
            if (register)
            {
                // This event is static, unlike the three below, so the handler stays attached
                // until Register(false) runs, whatever becomes of this session.
                RoomSessionManager.OnPlayerLeft += onLeft;
                session.OnPlayerConnectionChanged += onConnection;
                session.OnRoomRejoined += onRejoined;
                session.MessageRefused += onRefused;
            }
            else
            {
                RoomSessionManager.OnPlayerLeft -= onLeft;
                session.OnPlayerConnectionChanged -= onConnection;
                session.OnRoomRejoined -= onRejoined;
                session.MessageRefused -= onRefused;
            }
        }

        if (gameplay is not null)
        {
            gameplay.PlayerLeftNotices = Register;
            gameplay.LeaveRoom = done => session.LeaveRoom(done);
            match.PingShown += gameplay.SetPing;
            match.PingPulsed += gameplay.PulsePing;
        }
        if (results is not null)
        {
            // A hook that is already set is kept.
            results.Hooks.LeaveRoom ??= done => session.LeaveRoom(done);
            results.Hooks.ReportMatchWinner ??= session.ReportMatchWinner;
            results.Hooks.PayRejoinFee ??= session.PayRejoinFee;
            results.Hooks.TakePaidPrize ??= session.TakePaidPrize;
            results.MatchFinished += (_, _) => Register(false);
            match.KickedForPing += results.OnGameLeft;
        }
        return session;
    }
}
