using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts.Endpoints;

/// <summary>
/// Turns a failure of the database into an honest answer: 507 when its disk is full, 503 for anything else it
/// could not do. Never a 409 that blames the client, never a 500 with the framework's page.
/// </summary>
public sealed class StorageFailureFilter(ILogger<StorageFailureFilter> log) : IEndpointFilter
{
    private const int SqliteFull = 13;

    // The -wal/-shm index could not grow: what a full disk gives a second database beside the first (push.db).
    private const int SqliteShmSizeFailed = 10 | (19 << 8);
    private const string PostgresDiskFull = "53100";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            return await next(context);
        }
        catch (Exception e) when (e is DbUpdateException || DatabaseErrorIn(e) is not null)
        {
            var full = IsStorageFull(DatabaseErrorIn(e));
            log.LogError(e, "The account database failed on {Method} {Route}{Full}", context.HttpContext.Request.Method,
                context.HttpContext.Request.Path.Value, full ? " (its storage is full)" : "");
            return full
                ? Results.Json(new ErrorResponse("The server could not store this: its storage is full. Please try again later."),
                    statusCode: StatusCodes.Status507InsufficientStorage)
                : Results.Json(new ErrorResponse("The server could not store or read this right now. Please try again later."),
                    statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>The database's own error, also when a provider wrapped it (PostgreSQL's strategy wraps transient ones).</summary>
    private static DbException? DatabaseErrorIn(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is DbException db) return db;
        }
        return null;
    }

    private static bool IsStorageFull(DbException? e) => e switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == SqliteFull || sqlite.SqliteExtendedErrorCode == SqliteShmSizeFailed,
        PostgresException postgres => postgres.SqlState == PostgresDiskFull,
        _ => false,
    };
}
