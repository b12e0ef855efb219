using System.IO.Compression;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Protocol.Tests.Rooms.Table;

/// <summary>
/// A room's messages as a played match sent them (captured from headless clients through the real room service), with
/// the room's members, master and settings, and each hand's totals as the game's own tables counted them.
/// <para>One line each: <c>members 1 2 3</c>, <c>master 1</c>, <c>matchdata BASE64</c>, <c>hand N SEAT [..] TOTAL | ...</c>,
/// <c>table SEQ TABLE</c> (a client's own table at rest after the end of a turn, message SEQ),
/// then the messages in the room's order: <c>SEQ SENDER call VIEW METHOD BASE64</c> or <c>SEQ SENDER event CODE - BASE64</c>
/// (the payload as the codec writes it).</para>
/// </summary>
public sealed class RoomStream
{
    public List<int> Members { get; } = new();
    public int Master { get; private set; }
    public MatchDataRecord MatchData { get; private set; } = new();

    /// <summary>Per hand, each seat's total by actor number, as the game counted it.</summary>
    public List<Dictionary<int, int>> HandTotals { get; } = new();

    public List<RoomMessage> Messages { get; } = new();

    /// <summary>A client's own table at rest after the end of a turn, by the room message after which it was written down (seats by actor: hand in notation order, total; stock; discard pile; groups).</summary>
    public Dictionary<long, string> TurnEndTables { get; } = new();

    public static RoomStream Load(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Rooms", "Table", "Fixtures", name);
        using var file = File.OpenRead(path);
        using var text = new StreamReader(path.EndsWith(".gz", StringComparison.Ordinal) ? new GZipStream(file, CompressionMode.Decompress) : file);
        return Parse(text.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    public static RoomStream Parse(IEnumerable<string> lines)
    {
        var s = new RoomStream();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "members": s.Members.AddRange(parts.Skip(1).Select(int.Parse)); break;
                case "master": s.Master = int.Parse(parts[1]); break;
                case "matchdata": s.MatchData = (MatchDataRecord)PayloadCodec.Decode(Convert.FromBase64String(parts[1]))!; break;
                case "table":
                    s.TurnEndTables[long.Parse(parts[1])] = line[(parts[0].Length + parts[1].Length + 2)..];
                    break;
                case "hand":
                    var totals = new Dictionary<int, int>();
                    foreach (var seat in line[(line.IndexOf(' ', 5) + 1)..].Split("||")[0].Split('|'))
                    {
                        var words = seat.Trim().Split(' ');
                        totals[int.Parse(words[0])] = int.Parse(words[^1]);
                    }
                    s.HandTotals.Add(totals);
                    break;
                default:
                    var sequence = long.Parse(parts[0]);
                    var sender = int.Parse(parts[1]);
                    var payload = PayloadCodec.Decode(Convert.FromBase64String(parts[5]));
                    s.Messages.Add(parts[2] == "call"
                        ? RoomMessage.Call(sequence, sender, int.Parse(parts[3]), parts[4], (object?[])payload!)
                        : RoomMessage.Event(sequence, sender, byte.Parse(parts[3]), payload));
                    break;
            }
        }
        return s;
    }

    /// <summary>A follower told of the room as its clients knew it.</summary>
    public RoomTableFollower Follower()
    {
        var follower = new RoomTableFollower();
        follower.SetMatchData(MatchData);
        follower.SetMembers(Members, Master);
        return follower;
    }
}
