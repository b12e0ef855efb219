using RummyNine.Game.Persistence;
using RummyNine.Protocol.Account;

namespace RummyNine.Game.Account;

// Sign-in, registration, recovery e-mail and sign-out.
public sealed partial class AccountServiceManager
{
    /// <summary>
    /// Signs in. <paramref name="password"/> is the typed password, or the stored sign-in credential of a
    /// remembered player (a session token, never a password), which signs in with that session.
    /// </summary>
    public void LoginWithEmail(string email, string password, Action<string?>? callback)
    {
        callbacks.OnLogin = callback;
        var request = SessionCredential.TryDecode(password, out var token)
            ? new LoginRequest(email, SessionToken: token)
            : new LoginRequest(email, Password: password);
        Send<AuthResponse>(HttpMethod.Post, AccountRoutes.Login, request, withSession: false, result =>
        {
            if (!result.Succeeded)
            {
                Log($"Login failed: {result.Report}");
                Answer(ref callbacks.OnLogin, result.Message);
                return;
            }
            var auth = result.Value!;
            playerData.accountId = auth.PlayerId;
            playerData.sessionToken = auth.SessionToken;
            playerData.FbInfo = auth.FacebookInfo;
            playerData.Set(PlayerDataKeys.Username, auth.DisplayName);
            Log($"Logged in as {auth.PlayerId}");
            Answer(ref callbacks.OnLogin, null);
            if (playerData.FbInfo is not null) FetchFacebookFriends(null);
        });
    }

    /// <summary>Registers and signs in a new account; the chosen name is both user name and display name.</summary>
    public void SignUpUser(string username, string email, string password, Action<string?>? callback)
    {
        callbacks.OnSignup = callback;
        playerData.Set(PlayerDataKeys.Username, username);
        Send<AuthResponse>(HttpMethod.Post, AccountRoutes.Register, new RegisterRequest(username, username, email, password), withSession: false, result =>
        {
            if (!result.Succeeded)
            {
                Log($"Sign-up failed: {result.Report}");
                Answer(ref callbacks.OnSignup, result.Message);
                return;
            }
            playerData.accountId = result.Value!.PlayerId;
            playerData.sessionToken = result.Value.SessionToken;
            playerData.FbInfo = null;
            Log($"Signed up as {playerData.accountId}");
            var signupCallback = callbacks.OnSignup;
            callbacks.OnSignup = null;
            UpdateAvatarURL(signupCallback);
        });
    }

    /// <summary>Asks the service to e-mail a one-time password-reset link to <paramref name="email"/>.</summary>
    public void SendAccountRecoveryEmail(string email, Action<string?>? callback)
    {
        Send<NoContent>(HttpMethod.Post, AccountRoutes.Recovery, new RecoveryRequest(email, titleId), withSession: false, result =>
        {
            if (!result.Succeeded) Log($"Recovery e-mail failed: {result.Report}");
            callback?.Invoke(result.Message);
        });
    }

    /// <summary>
    /// Ends the session on the service and forgets it here, with the stored sign-in that points at it.
    /// The local state is cleared at once, whatever the service answers.
    /// </summary>
    public void Logout(Action<string?>? callback = null)
    {
        if (playerData.sessionToken is null)
        {
            var scene = Scene;
            scene.MainThread.Post(() => callback?.Invoke(null));
            return;
        }
        var credential = SessionCredentialText;
        Send<NoContent>(HttpMethod.Post, AccountRoutes.Logout, null, withSession: true, result => callback?.Invoke(result.Message));
        if (PlayerPrefsManager.GetPassword(CustomVar.NotAvailable) == credential) PlayerPrefsManager.SetPassword(CustomVar.NotAvailable);
        playerData.sessionToken = null;
        playerData.accountId = null;
        playerData.FbInfo = null;
        friends.Clear();
    }
}
