using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Mail;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts;

// Account recovery: a one-time link, valid for a limited time, to a page where a new password is set.
public sealed partial class AccountService
{
    private static ServiceResult<Done> LinkGone => ServiceResult<Done>.Fail(StatusCodes.Status410Gone,
        "This link has expired or was already used. Please ask for a new recovery e-mail.");

    public async Task<ServiceResult<Done>> RequestRecoveryAsync(RecoveryRequest? request, string baseUrl, IMailSender mail, CancellationToken ct)
    {
        if (request is null) return BadRequest("The request is empty.");
        if (!string.Equals(request.TitleId, Options.TitleId, StringComparison.Ordinal))
            return BadRequest("This game is not known to the account service.");
        var error = AccountValidation.CheckEmail(request.Email);
        if (error is not null) return BadRequest(error);

        var email = AccountValidation.NormalizeEmail(request.Email);
        var account = await db.Accounts.AsNoTracking().SingleOrDefaultAsync(a => a.Email == email, ct);
        if (account is null)
            return ServiceResult<Done>.Fail(StatusCodes.Status404NotFound, "No account is registered with this e-mail address.");

        // Only the newest link works: asking again ends every older one.
        var token = SecretTokens.Create();
        var now = Now;
        await WithAccountLockedAsync<Done>(account.Id, async () =>
        {
            await db.RecoveryTickets.Where(t => t.AccountId == account.Id).ExecuteDeleteAsync(ct);
            db.RecoveryTickets.Add(new RecoveryTicket
            {
                TokenHash = SecretTokens.Hash(token),
                AccountId = account.Id,
                CreatedAtUnixMs = now,
                ExpiresAtUnixMs = now + (long)TimeSpan.FromMinutes(Options.RecoveryLinkMinutes).TotalMilliseconds,
            });
            await db.SaveChangesAsync(ct);
            return ServiceResult<Done>.Ok(Done.Value);
        }, ct);

        // The token travels in the fragment, which browsers never send to a server, so it stays out of request logs.
        var link = $"{baseUrl.TrimEnd('/')}{AccountRoutes.ResetPage}#token={token}";
        var message = RecoveryMail.Compose(Options.MailFrom, account.Email, account.DisplayName, link, Options.RecoveryLinkMinutes);
        try
        {
            await mail.SendAsync(message, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Recovery e-mail for account {AccountId} could not be sent", account.Id);
            return ServiceResult<Done>.Fail(StatusCodes.Status503ServiceUnavailable, "The recovery e-mail could not be sent. Please try again later.");
        }
        log.LogInformation("Recovery e-mail sent for account {AccountId}", account.Id);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    /// <summary>Sets a new password with a recovery link's token. The link is spent, every session of the account ends and the lock is lifted.</summary>
    public async Task<ServiceResult<Done>> ResetPasswordAsync(string? token, string? password, string? confirmation, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            return ServiceResult<Done>.Fail(StatusCodes.Status400BadRequest, "This link is not valid. Please ask for a new recovery e-mail.");
        var error = AccountValidation.CheckPassword(password);
        if (error is not null) return BadRequest(error);
        if (!string.Equals(password, confirmation, StringComparison.Ordinal)) return BadRequest("The two passwords differ.");

        var now = Now;
        var hash = SecretTokens.Hash(token);
        var ticket = await db.RecoveryTickets.AsNoTracking().SingleOrDefaultAsync(t => t.TokenHash == hash, ct);
        if (ticket is null || ticket.UsedAtUnixMs != 0 || ticket.ExpiresAtUnixMs <= now) return LinkGone;

        // Hashed before the transaction, which then stays short.
        var passwordHash = hasher.HashPassword(new Account { Id = ticket.AccountId }, password!);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        // Spending the link is one conditional update: of requests racing with one link, exactly one wins.
        var spent = await db.RecoveryTickets.Where(t => t.TokenHash == hash && t.UsedAtUnixMs == 0 && t.ExpiresAtUnixMs > now)
            .ExecuteUpdateAsync(u => u.SetProperty(t => t.UsedAtUnixMs, now), ct);
        if (spent == 0) return LinkGone;
        await db.Accounts.Where(a => a.Id == ticket.AccountId).ExecuteUpdateAsync(u => u
            .SetProperty(a => a.PasswordHash, passwordHash)
            .SetProperty(a => a.FailedLoginCount, 0)
            .SetProperty(a => a.LockedUntilUnixMs, 0L), ct);
        await db.Sessions.Where(s => s.AccountId == ticket.AccountId).ExecuteDeleteAsync(ct);
        // The reset ends this link and any other the account still has.
        await db.RecoveryTickets.Where(t => t.AccountId == ticket.AccountId).ExecuteDeleteAsync(ct);
        await transaction.CommitAsync(ct);
        log.LogInformation("Password of account {AccountId} reset by recovery link", ticket.AccountId);
        return ServiceResult<Done>.Ok(Done.Value);
    }
}
