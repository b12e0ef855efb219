namespace RummyNine.Server.Accounts.Security;

/// <summary>
/// The password checks of each account that this process is running now. Checks that overlap form one window: a
/// success gives the failure count back only when it is the last check of its window to end and none of them failed.
/// A success that ended earlier leaves every place counted, so a right password among parallel guesses never makes room
/// for more of them (the wrong ones then lock the account as usual), while parallel sign-ins that are all right still
/// get in, a window at a time. Taking a place and giving the count back run under one lock per account, so a check that
/// has just taken a place is never missed.
/// </summary>
public sealed class SignInGuessesInFlight
{
    private readonly Dictionary<string, Window> windows = new(StringComparer.Ordinal);

    private sealed class Window
    {
        public readonly SemaphoreSlim Gate = new(1, 1);
        public int Users;
        public int Running;
        public bool AnyFailed;
    }

    /// <summary>Runs <paramref name="tryTakePlace"/>; when it took a place the check counts as running until <see cref="EndAsync"/>.</summary>
    public async Task<bool> TryStartAsync(string accountId, Func<Task<bool>> tryTakePlace)
    {
        var window = Acquire(accountId);
        try
        {
            await window.Gate.WaitAsync();
            try
            {
                if (!await tryTakePlace()) return false;
                window.Running++;
                return true;
            }
            finally
            {
                window.Gate.Release();
            }
        }
        finally
        {
            Release(accountId, window);
        }
    }

    /// <summary>
    /// Ends a running check. After a success that ends its window without a failure, <paramref name="giveCountBack"/>
    /// runs (under the account's lock); a failure marks its window.
    /// </summary>
    public async Task EndAsync(string accountId, bool succeeded, Func<Task> giveCountBack)
    {
        var window = Acquire(accountId);
        try
        {
            await window.Gate.WaitAsync();
            try
            {
                window.Running = Math.Max(0, window.Running - 1);
                if (!succeeded) window.AnyFailed = true;
                if (window.Running > 0) return;
                var clean = !window.AnyFailed;
                window.AnyFailed = false;
                if (succeeded && clean) await giveCountBack();
            }
            finally
            {
                window.Gate.Release();
            }
        }
        finally
        {
            Release(accountId, window);
        }
    }

    // A window lives while a check runs or a caller holds it; then it is dropped, so idle accounts cost nothing.
    private Window Acquire(string accountId)
    {
        lock (windows)
        {
            if (!windows.TryGetValue(accountId, out var window)) windows[accountId] = window = new Window();
            window.Users++;
            return window;
        }
    }

    private void Release(string accountId, Window window)
    {
        lock (windows)
        {
            window.Users--;
            if (window.Users == 0 && window.Running == 0 && !window.AnyFailed) windows.Remove(accountId);
        }
    }
}
