using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts;

/// <summary>
/// Registration, sign-in, sessions and lockout. Profile, data, statistics and recovery are in the other
/// partial files. Every operation answers a <see cref="ServiceResult{T}"/>; nothing here logs a password or token.
/// </summary>
public sealed partial class AccountService(
    AccountDbContext db,
    IPasswordHasher<Account> hasher,
    TimeProvider time,
    IOptions<AccountOptions> options,
    SignInGuessesInFlight guessesInFlight,
    ILogger<AccountService> log)
{
    private const string WrongSignIn = "Incorrect e-mail address or password.";

    // Verified against when the e-mail is unknown, so both answers take as long.
    private static readonly Lazy<string> DummyHash = new(() => new PasswordHasher<Account>().HashPassword(new Account(), "no-such-account"));

    private AccountOptions Options => options.Value;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<ServiceResult<AuthResponse>> RegisterAsync(RegisterRequest? request, CancellationToken ct)
    {
        if (request is null) return BadRequest("The request is empty.");
        var error = AccountValidation.CheckName(request.Username, "user name")
            ?? AccountValidation.CheckName(request.DisplayName, "display name")
            ?? AccountValidation.CheckEmail(request.Email)
            ?? AccountValidation.CheckPassword(request.Password);
        if (error is not null) return BadRequest(error);

        var email = AccountValidation.NormalizeEmail(request.Email);
        var username = AccountValidation.NormalizeName(request.Username);
        var normalizedUsername = username.ToUpperInvariant();
        if (await db.Accounts.AnyAsync(a => a.Email == email, ct))
            return ServiceResult<AuthResponse>.Fail(StatusCodes.Status409Conflict, "This e-mail address is already registered.");
        if (await db.Accounts.AnyAsync(a => a.NormalizedUsername == normalizedUsername, ct))
            return ServiceResult<AuthResponse>.Fail(StatusCodes.Status409Conflict, "This user name is already taken.");

        var account = new Account
        {
            Id = SecretTokens.NewPlayerId(),
            Email = email,
            Username = username,
            NormalizedUsername = normalizedUsername,
            DisplayName = AccountValidation.NormalizeName(request.DisplayName),
            CreatedAtUnixMs = Now,
        };
        account.PasswordHash = hasher.HashPassword(account, request.Password);
        db.Accounts.Add(account);
        var (token, session) = NewSession(account.Id);
        db.Sessions.Add(session);
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException e) when (IsUniqueViolation(e))
        {
            // Two registrations raced for the same e-mail or name; the unique indexes kept one. Any other failure is the
            // storage's, and is answered as such (see StorageFailureFilter), never as a name that is taken.
            return ServiceResult<AuthResponse>.Fail(StatusCodes.Status409Conflict, "This e-mail address or user name is already registered.");
        }
        log.LogInformation("Account {AccountId} registered", account.Id);
        return ServiceResult<AuthResponse>.Ok(ToAuthResponse(account, token, session));
    }

    private static bool IsUniqueViolation(DbUpdateException e) => e.InnerException switch
    {
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.SqliteErrorCode == 19 && sqlite.SqliteExtendedErrorCode is 2067 or 1555,
        Npgsql.PostgresException postgres => postgres.SqlState == "23505",
        _ => false,
    };

    public async Task<ServiceResult<AuthResponse>> LoginAsync(LoginRequest? request, CancellationToken ct)
    {
        if (request is null || string.IsNullOrWhiteSpace(request.Email))
            return BadRequest("Please enter a valid e-mail address.");
        var byPassword = !string.IsNullOrEmpty(request.Password);
        var byToken = !string.IsNullOrEmpty(request.SessionToken);
        if (byPassword == byToken) return BadRequest("Give either a password or a session token.");
        if (byPassword && request.Password!.Length > AccountLimits.MaxPasswordLength) return Unauthorized(WrongSignIn);

        var email = AccountValidation.NormalizeEmail(request.Email);
        return byToken
            ? await LoginWithTokenAsync(email, request.SessionToken!, ct)
            : await LoginWithPasswordAsync(email, request.Password!, ct);
    }

    /// <summary>
    /// A saved session signs in even while password sign-ins are locked, and a wrong token does not count toward
    /// that lock: a token has 256 random bits, so guessing one is hopeless, while counting them would let anyone who
    /// knows an e-mail keep its account locked. One query, whether or not the e-mail exists, so timing tells nothing.
    /// </summary>
    private async Task<ServiceResult<AuthResponse>> LoginWithTokenAsync(string email, string token, CancellationToken ct)
    {
        var hash = SecretTokens.Hash(token);
        var now = Now;
        var found = await db.Sessions.AsNoTracking()
            .Where(s => s.TokenHash == hash)
            .Join(db.Accounts.AsNoTracking(), s => s.AccountId, a => a.Id, (s, a) => new { Session = s, Account = a })
            .Where(x => x.Account.Email == email)
            .SingleOrDefaultAsync(ct);
        if (found is null || !IsLive(found.Session, now))
            return Unauthorized("Your saved sign-in has ended. Please sign in again.");

        // A remembered device keeps its token: signing in with it extends the same session, up to its fixed end.
        var session = found.Session;
        session.ExpiresAtUnixMs = SessionEnd(session.CreatedAtUnixMs, now);
        var extended = await db.Sessions.Where(s => s.TokenHash == hash)
            .ExecuteUpdateAsync(u => u.SetProperty(s => s.ExpiresAtUnixMs, session.ExpiresAtUnixMs), ct);
        if (extended == 0) return Unauthorized("Your saved sign-in has ended. Please sign in again.");
        return ServiceResult<AuthResponse>.Ok(ToAuthResponse(found.Account, token, session));
    }

    private async Task<ServiceResult<AuthResponse>> LoginWithPasswordAsync(string email, string password, CancellationToken ct)
    {
        var account = await db.Accounts.AsNoTracking().SingleOrDefaultAsync(a => a.Email == email, ct);
        if (account is null)
        {
            hasher.VerifyHashedPassword(new Account(), DummyHash.Value, password);
            return Unauthorized(WrongSignIn);
        }

        var refused = await AdmitGuessAsync(account.Id, ct);
        if (refused is not null) return refused.Value;

        var succeeded = false;
        try
        {
            var verdict = hasher.VerifyHashedPassword(account, account.PasswordHash, password);
            if (verdict == PasswordVerificationResult.Failed) return await FailedSignInAsync(account.Id, ct);
            succeeded = true;
            return await SignedInAsync(account, password, verdict, ct);
        }
        finally
        {
            // The count starts over after a success, once no other check of this window runs here (see SignInGuessesInFlight).
            await guessesInFlight.EndAsync(account.Id, succeeded, () => ClearFailuresAsync(account.Id, CancellationToken.None));
        }
    }

    private async Task<ServiceResult<AuthResponse>> SignedInAsync(Account account, string password, PasswordVerificationResult verdict, CancellationToken ct)
    {
        var now = Now;
        if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
        {
            var rehashed = hasher.HashPassword(account, password);
            await db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(u => u.SetProperty(a => a.PasswordHash, rehashed), ct);
        }
        var (token, newSession) = NewSession(account.Id);
        db.Sessions.Add(newSession);
        await db.SaveChangesAsync(ct);
        await TrimSessionsAsync(account.Id, now, ct);
        return ServiceResult<AuthResponse>.Ok(ToAuthResponse(account, token, newSession));
    }

    public async Task<ServiceResult<Done>> LogoutAsync(SessionContext session, CancellationToken ct)
    {
        await db.Sessions.Where(s => s.TokenHash == session.TokenHash).ExecuteDeleteAsync(ct);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    /// <summary>Ends every session of the account, this one included.</summary>
    public async Task<ServiceResult<Done>> LogoutEverywhereAsync(SessionContext session, CancellationToken ct)
    {
        var count = await db.Sessions.Where(s => s.AccountId == session.AccountId).ExecuteDeleteAsync(ct);
        log.LogInformation("Account {AccountId} signed out everywhere ({Count} sessions ended)", session.AccountId, count);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    private long SessionLifetimeMs => (long)TimeSpan.FromDays(Options.SessionLifetimeDays).TotalMilliseconds;

    private long SessionMaxAgeMs => (long)TimeSpan.FromDays(Options.SessionMaxAgeDays).TotalMilliseconds;

    /// <summary>When a session renewed now ends: its usual lifetime from now, but never past its fixed end.</summary>
    private long SessionEnd(long createdAtUnixMs, long now) => Math.Min(now + SessionLifetimeMs, createdAtUnixMs + SessionMaxAgeMs);

    private bool IsLive(AccountSession session, long now) =>
        session.ExpiresAtUnixMs > now && session.CreatedAtUnixMs + SessionMaxAgeMs > now;

    private (string Token, AccountSession Session) NewSession(string accountId)
    {
        var token = SecretTokens.Create();
        var now = Now;
        return (token, new AccountSession
        {
            TokenHash = SecretTokens.Hash(token),
            AccountId = accountId,
            CreatedAtUnixMs = now,
            ExpiresAtUnixMs = SessionEnd(now, now),
        });
    }

    /// <summary>Ends expired sessions of the account and the oldest ones beyond the allowed number.
    /// Set-based deletes, so concurrent sign-ins of one account never trip over each other's rows.</summary>
    private async Task TrimSessionsAsync(string accountId, long now, CancellationToken ct)
    {
        var keep = await db.Sessions.AsNoTracking()
            .Where(s => s.AccountId == accountId && s.ExpiresAtUnixMs > now)
            .OrderByDescending(s => s.CreatedAtUnixMs).ThenByDescending(s => s.TokenHash)
            .Take(Math.Max(1, Options.MaxSessionsPerAccount))
            .Select(s => s.TokenHash)
            .ToListAsync(ct);
        await db.Sessions.Where(s => s.AccountId == accountId && !keep.Contains(s.TokenHash)).ExecuteDeleteAsync(ct);
    }

    private Task ClearFailuresAsync(string id, CancellationToken ct) =>
        db.Accounts.Where(a => a.Id == id && a.FailedLoginCount != 0).ExecuteUpdateAsync(u => u.SetProperty(a => a.FailedLoginCount, 0), ct);

    private int MaxFailedLogins => Math.Max(1, Options.MaxFailedLogins);

    private long LockoutMs => (long)TimeSpan.FromMinutes(Options.LockoutMinutes).TotalMilliseconds;

    /// <summary>
    /// Each password guess takes its place in the failure count before the password is checked, with one atomic
    /// update, so guesses that arrive together cannot all slip past a lock that only their slow checks would set:
    /// at most <see cref="AccountOptions.MaxFailedLogins"/> checks per lock window. A success gives the places back
    /// (the count starts over, as after any success). A guess that finds every place taken waits for a place or
    /// the lock, so parallel sign-ins with the right password still get in; a success gives no place back while another
    /// check of the account runs on this process (<see cref="SignInGuessesInFlight"/>). Null when admitted.
    /// </summary>
    private async Task<ServiceResult<AuthResponse>?> AdmitGuessAsync(string id, CancellationToken ct)
    {
        var max = MaxFailedLogins;
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var now = Now;
            var admitted = await guessesInFlight.TryStartAsync(id, async () => await db.Accounts
                .Where(a => a.Id == id && a.LockedUntilUnixMs <= now && a.FailedLoginCount < max)
                .ExecuteUpdateAsync(u => u.SetProperty(a => a.FailedLoginCount, a => a.FailedLoginCount + 1), ct) == 1);
            if (admitted) return null;
            var lockedUntil = await db.Accounts.Where(a => a.Id == id).Select(a => a.LockedUntilUnixMs).SingleAsync(ct);
            if (lockedUntil > now) return Locked(lockedUntil, now);
            if (waiting.Elapsed > MaxWaitForGuessPlace)
            {
                // Places that are never given back (a server stopped mid-check) end in an ordinary lock, not a shut account.
                var lockedNow = await LockAsync(id, now, ct);
                if (lockedNow is not null) return lockedNow;
            }
            await Task.Delay(GuessPlacePollInterval, ct);
        }
    }

    private static readonly TimeSpan MaxWaitForGuessPlace = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan GuessPlacePollInterval = TimeSpan.FromMilliseconds(20);

    /// <summary>A checked guess was wrong: its place stays counted, and the guess that finds the count full locks the account.</summary>
    private async Task<ServiceResult<AuthResponse>> FailedSignInAsync(string id, CancellationToken ct) =>
        await LockAsync(id, Now, ct) ?? Unauthorized(WrongSignIn);

    /// <summary>Locks the account when its failure count is full and it is not locked yet; the lock empties the count.</summary>
    private async Task<ServiceResult<AuthResponse>?> LockAsync(string id, long now, CancellationToken ct)
    {
        var max = MaxFailedLogins;
        var until = now + LockoutMs;
        var locked = await db.Accounts
            .Where(a => a.Id == id && a.FailedLoginCount >= max && a.LockedUntilUnixMs <= now)
            .ExecuteUpdateAsync(u => u.SetProperty(a => a.FailedLoginCount, 0).SetProperty(a => a.LockedUntilUnixMs, until), ct);
        if (locked == 0) return null;
        log.LogWarning("Account {AccountId} locked for {Minutes} minutes after {Count} failed sign-ins", id, Options.LockoutMinutes, max);
        return Locked(until, now);
    }

    private static ServiceResult<AuthResponse> Locked(long lockedUntilUnixMs, long now)
    {
        var minutes = Math.Max(1, (int)Math.Ceiling((lockedUntilUnixMs - now) / 60000.0));
        return ServiceResult<AuthResponse>.Fail(StatusCodes.Status423Locked, minutes == 1
            ? "Too many failed sign-ins. This account is locked for 1 minute."
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Too many failed sign-ins. This account is locked for {minutes} minutes."));
    }

    private static AuthResponse ToAuthResponse(Account account, string token, AccountSession session) =>
        new(account.Id, token, session.ExpiresAtUnixMs, account.DisplayName, account.AvatarUrl);

    private static ServiceFailure BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    private static ServiceFailure Unauthorized(string message) => new(StatusCodes.Status401Unauthorized, message);
}
