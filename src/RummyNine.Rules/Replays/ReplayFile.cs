using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Rules.Replays;

/// <summary>
/// The replay file: UTF-8 JSON, one object with <c>format</c>, <c>version</c>, the settings, the seats, the start
/// table, the moves (each an object whose <c>m</c> names its kind) and the result. JSON rather than MessagePack:
/// a hand is a few kilobytes either way, and a text file can be read, compared and mended by anyone with any
/// tool, which is what a replay is for.
/// <para>Reading never throws: another version, a damaged or cut-short text, parts that do not fit together and
/// a move the rules refuse each come back as a <see cref="ReplayProblem"/>.</para>
/// </summary>
public static class ReplayFile
{
    /// <summary>The value of the <c>format</c> member, which tells a replay from any other JSON.</summary>
    public const string FormatName = "rummynine-replay";

    /// <summary>The file name ending the game and the tools use.</summary>
    public const string Extension = ".r9replay";

    private static readonly (Type Type, string Name)[] MoveKinds =
    {
        (typeof(NextHand), "next"), (typeof(Cut), "cut"), (typeof(Deal), "deal"), (typeof(Take), "take"),
        (typeof(RenewStock), "renew"), (typeof(Meld), "meld"), (typeof(AddToGroup), "add"), (typeof(MoveJoker), "joker"),
        (typeof(Moves.Discard), "discard"), (typeof(TimeOut), "timeout"), (typeof(Leave), "leave"), (typeof(Rejoin), "rejoin"),
        (typeof(Tick), "tick"), (typeof(RestockLeftCards), "restock"),
        (typeof(TooFewPlayers), "toofew"),
    };

    private static readonly JsonSerializerOptions Json = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        // The moves are the table model's own records: their kinds are named here, so the model needs no attributes.
        resolver.Modifiers.Add(info =>
        {
            if (info.Type != typeof(Move)) return;
            var polymorphism = new JsonPolymorphismOptions { TypeDiscriminatorPropertyName = "m", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization };
            foreach (var (type, name) in MoveKinds) polymorphism.DerivedTypes.Add(new JsonDerivedType(type, name));
            info.PolymorphismOptions = polymorphism;
        });
        return new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
            AllowOutOfOrderMetadataProperties = true,
            MaxDepth = 16,
        };
    }

    private sealed record Envelope
    {
        public string? Format { get; init; }

        public int Version { get; init; }

        public TableSettings? Settings { get; init; }

        public ReplaySeat[]? Seats { get; init; }

        public string? Source { get; init; }

        public TableSnapshot? Start { get; init; }

        public Move[]? Moves { get; init; }

        public ReplayResult? Result { get; init; }
    }

    /// <summary>Only the two members that say what a file is, read before anything else.</summary>
    private sealed record Header
    {
        public string? Format { get; init; }

        public int Version { get; init; }
    }

    public static string Write(Replay replay) => JsonSerializer.Serialize(new Envelope
    {
        Format = FormatName,
        Version = replay.Version,
        Settings = replay.Settings,
        Seats = replay.Seats,
        Source = replay.Source,
        Start = replay.Start,
        Moves = replay.Moves,
        Result = replay.Result,
    }, Json);

    /// <summary>One move as the file writes it (for tools that list moves).</summary>
    public static string WriteMove(Move move) => JsonSerializer.Serialize(move, Json);

    /// <summary>A result as the file writes it.</summary>
    public static string WriteResult(ReplayResult result) => JsonSerializer.Serialize(result, Json);

    public static byte[] WriteBytes(Replay replay) => Encoding.UTF8.GetBytes(Write(replay));

    /// <summary>Reads a file's bytes (UTF-8, with or without a byte-order mark).</summary>
    public static ReplayReading Read(byte[] bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            return Damaged(e.Message);
        }
        return Read(text.TrimStart('\uFEFF'));
    }

    /// <summary>Reads a replay, checks that its parts fit and plays its moves on its start table.</summary>
    public static ReplayReading Read(string text)
    {
        Header? header;
        try
        {
            header = JsonSerializer.Deserialize<Header>(text, Json);
        }
        catch (JsonException e)
        {
            return Damaged(e.Message);
        }
        if (header is null || header.Format != FormatName) return Damaged("not a replay file");
        // The version is looked at before the rest, whose shape another version may have changed.
        if (header.Version != Replay.CurrentVersion) return new ReplayReading { Problem = ReplayProblem.OtherVersion, FoundVersion = header.Version };

        Envelope? file;
        try
        {
            file = JsonSerializer.Deserialize<Envelope>(text, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Damaged(e.Message);
        }
        if (file is not { Settings: { } settings, Seats: { } seats, Start: { } start, Moves: { } moves, Result: { } result })
            return Damaged("a part of the replay is missing");
        if (moves.Any(m => m is null)) return Damaged("a move is empty");

        var replay = new Replay { Version = file.Version, Settings = settings, Seats = seats, Source = file.Source ?? "", Start = start, Moves = moves, Result = result };
        if (Misfit(replay) is { } misfit) return new ReplayReading { Problem = ReplayProblem.Inconsistent, Detail = misfit };

        Table table;
        try
        {
            table = start.ToTable();
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException or IndexOutOfRangeException)
        {
            return new ReplayReading { Problem = ReplayProblem.Inconsistent, Detail = e.Message };
        }
        var playback = ReplayPlayback.Play(table, moves, out var refusedAt, out var refusal);
        if (refusedAt >= 0)
            return new ReplayReading { Problem = ReplayProblem.MoveRefused, Replay = replay, Playback = playback, MoveIndex = refusedAt, Move = moves[refusedAt], Refusal = refusal };
        return new ReplayReading { Replay = replay, Playback = playback };
    }

    /// <summary>More moves than any hand takes (the computer players' own limit is a few thousand turns).</summary>
    public const int MaxMoves = 50_000;

    private static string? Misfit(Replay replay)
    {
        var s = replay.Settings;
        // Bounds on what sizes the tables: a damaged file must not ask for millions of cards or places.
        if (s.Seats is < 2 or > 6) return "the table size is out of range";
        if (s.StartingCards is < 1 or > 54 || s.SequencePlaces is < 0 or > 64 || s.SetPlaces is < 0 or > 64) return "a setting is out of range";
        if (replay.Start.Decks is < 0 or > 3) return "the start table's decks are out of range";
        if (replay.Moves.Length > MaxMoves) return "the replay has more moves than a hand takes";
        if (s.HonorValues is null || s.HonorValues.Count != HonorCards.Count) return "the honor values are incomplete";
        if (replay.Start.Settings != s && !SameSettings(replay.Start.Settings, s)) return "the start table has other settings";
        if (replay.Seats.Length != s.Seats || replay.Start.Seats is null || replay.Start.Seats.Length != s.Seats) return "the seats do not match the table size";
        if (replay.Seats.Any(seat => seat?.Name is null)) return "a seat has no name";
        if (replay.Result.Points is null || replay.Result.Scores is null || replay.Result.Fingerprint is null) return "the result is incomplete";
        return null;
    }

    // Settings hold a list, which records compare by reference.
    private static bool SameSettings(TableSettings a, TableSettings b) =>
        a is not null && (a with { HonorValues = b.HonorValues }) == b && a.HonorValues is not null && a.HonorValues.SequenceEqual(b.HonorValues);

    private static ReplayReading Damaged(string detail) => new() { Problem = ReplayProblem.Damaged, Detail = detail };
}
