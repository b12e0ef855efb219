using RummyNine.Engine;

namespace RummyNine.Game.Localization;

/// <summary>
/// Marks a text that players wrote (chat lines, messages from other players): a change of language leaves it as it
/// was written, even when it happens to read like one of the table's texts.
/// </summary>
public sealed class PlayerWrittenText : Behaviour
{
}
