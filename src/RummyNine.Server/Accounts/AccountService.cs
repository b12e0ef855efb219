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
        var username = request.Username.Trim();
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
            DisplayName = request.DisplayName.Trim(),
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
        catch (DbUpdateException)
        {
            // Two registrations raced for the same e-mail or name; the unique indexes kept one.
            return ServiceResult<AuthResponse>.Fail(StatusCodes.Status409Conflict, "This e-mail address or user name is already registered.");
        }
        log.LogInformation("Account {AccountId} registered", account.Id);
        return ServiceResult<AuthResponse>.Ok(ToAuthResponse(account, token, session));
    }

    public async Task<ServiceResult<AuthResponse>> LoginAsync(LoginRequest? request, CancellationToken ct)
    {
        if (request is null || string.IsNullOrWhiteSpace(request.Email))
            return BadRequest("Please enter a valid e-mail address.");
        var byPassword = !string.IsNullOrEmpty(request.Password);
        var byToken = !string.IsNullOrEmpty(request.SessionToken);
        if (byPassword == byToken) return BadRequest("Give either a password or a session token.");
        if (byPassword && request.Password!.Length > AccountLimits.MaxPasswordLength) return Unauthorized(WrongSignIn);

        var email = AccountValidation.NormalizeEmail(request.Email);
        var account = await db.Accounts.SingleOrDefaultAsync(a => a.Email == email, ct);
        if (account is null)
        {
            if (byPassword) hasher.VerifyHashedPassword(new Account(), DummyHash.Value, request.Password!);
            return Unauthorized(WrongSignIn);
        }

        var now = Now;
        if (account.LockedUntilUnixMs > now) return Locked(account, now);

        if (byToken)
        {
            var hash = SecretTokens.Hash(request.SessionToken!);
            var session = await db.Sessions.SingleOrDefaultAsync(s => s.TokenHash == hash && s.AccountId == account.Id, ct);
            if (session is null || session.ExpiresAtUnixMs <= now)
            {
                return await FailedSignInAsync(account, now, "Your saved sign-in has ended. Please sign in again.", ct);
            }
            // A remembered device keeps its token: signing in with it extends the same session.
            session.ExpiresAtUnixMs = now + SessionLifetimeMs;
            await db.SaveChangesAsync(ct);
            await ClearFailuresAsync(account.Id, ct);
            return ServiceResult<AuthResponse>.Ok(ToAuthResponse(account, request.SessionToken!, session));
        }

        var verdict = hasher.VerifyHashedPassword(account, account.PasswordHash, request.Password!);
        if (verdict == PasswordVerificationResult.Failed)
        {
            return await FailedSignInAsync(account, now, WrongSignIn, ct);
        }
        if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
        {
            account.PasswordHash = hasher.HashPassword(account, request.Password!);
        }
        var (token, newSession) = NewSession(account.Id);
        db.Sessions.Add(newSession);
        await db.SaveChangesAsync(ct);
        await ClearFailuresAsync(account.Id, ct);
        await TrimSessionsAsync(account.Id, now, ct);
        return ServiceResult<AuthResponse>.Ok(ToAuthResponse(account, token, newSession));
    }

    public async Task<ServiceResult<Done>> LogoutAsync(SessionContext session, CancellationToken ct)
    {
        await db.Sessions.Where(s => s.TokenHash == session.TokenHash).ExecuteDeleteAsync(ct);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    private long SessionLifetimeMs => (long)TimeSpan.FromDays(Options.SessionLifetimeDays).TotalMilliseconds;

    private (string Token, AccountSession Session) NewSession(string accountId)
    {
        var token = SecretTokens.Create();
        var now = Now;
        return (token, new AccountSession
        {
            TokenHash = SecretTokens.Hash(token),
            AccountId = accountId,
            CreatedAtUnixMs = now,
            ExpiresAtUnixMs = now + SessionLifetimeMs,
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

    /// <summary>Counts a failed sign-in with an atomic increment, so parallel guesses cannot slip past the lock.</summary>
    private async Task<ServiceResult<AuthResponse>> FailedSignInAsync(Account account, long now, string message, CancellationToken ct)
    {
        var id = account.Id;
        await db.Accounts.Where(a => a.Id == id).ExecuteUpdateAsync(u => u.SetProperty(a => a.FailedLoginCount, a => a.FailedLoginCount + 1), ct);
        var failures = await db.Accounts.Where(a => a.Id == id).Select(a => a.FailedLoginCount).SingleAsync(ct);
        if (failures < Options.MaxFailedLogins) return Unauthorized(message);

        account.LockedUntilUnixMs = now + (long)TimeSpan.FromMinutes(Options.LockoutMinutes).TotalMilliseconds;
        await db.Accounts.Where(a => a.Id == id).ExecuteUpdateAsync(u => u
            .SetProperty(a => a.FailedLoginCount, 0)
            .SetProperty(a => a.LockedUntilUnixMs, account.LockedUntilUnixMs), ct);
        log.LogWarning("Account {AccountId} locked for {Minutes} minutes after {Count} failed sign-ins", id, Options.LockoutMinutes, failures);
        return Locked(account, now);
    }

    private static ServiceResult<AuthResponse> Locked(Account account, long now)
    {
        var minutes = (int)Math.Ceiling((account.LockedUntilUnixMs - now) / 60000.0);
        return ServiceResult<AuthResponse>.Fail(StatusCodes.Status423Locked,
            $"Too many failed sign-ins. This account is locked for {Math.Max(1, minutes)} minute(s).");
    }

    private static AuthResponse ToAuthResponse(Account account, string token, AccountSession session) =>
        new(account.Id, token, session.ExpiresAtUnixMs, account.DisplayName, account.AvatarUrl);

    private static ServiceFailure BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    private static ServiceFailure Unauthorized(string message) => new(StatusCodes.Status401Unauthorized, message);
}
