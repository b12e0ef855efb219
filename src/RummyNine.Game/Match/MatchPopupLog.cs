namespace RummyNine.Game.Match;

/// <summary>A popup stand-in that remembers what would be shown; tests read it and answer it.</summary>
public sealed class MatchPopupLog : IMatchPopups
{
    public sealed record Entry(string Title, string Message, string? ButtonText, Action<int>? OnResponse, bool IsNotice = false);

    public List<Entry> Shown { get; } = new();

    public Entry? Open { get; private set; }

    public Entry? Last => Shown.Count == 0 ? null : Shown[^1];

    public string? Loading { get; private set; }

    public void ShowInformation(string title, string message, string? buttonText = null, Action<int>? onResponse = null)
    {
        Open = new Entry(title, message, buttonText, onResponse);
        Shown.Add(Open);
    }

    /// <summary>Notices are shown (and listed) but never open: nothing waits for them.</summary>
    public void ShowNotice(string title, string message) => Shown.Add(new Entry(title, message, null, null, IsNotice: true));

    public void Hide() => Open = null;

    /// <summary>
    /// Compares delegate objects, so a separate delegate made from the same method does not match.
    /// </summary>
    public bool IsOpenWith(Action<int> onResponse) => Open is { } open && ReferenceEquals(open.OnResponse, onResponse);

    /// <summary>Presses the open popup's button.</summary>
    public void Answer(int response = 0)
    {
        var open = Open;
        if (open is null) return;
        // Without a callback the press closes the popup; with one, it stays open unless the
        // callback hides or replaces it.
        if (open.OnResponse is null) Open = null;
        else open.OnResponse(response);
    }

    public void ShowLoading(string text) => Loading = text;

    public void HideLoading() => Loading = null;
}
