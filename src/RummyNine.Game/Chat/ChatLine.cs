namespace RummyNine.Game.Chat;

/// <summary>One line of the chat list: its side, sender, text and avatar, when it was added and its clock time ("hh:mm tt").</summary>
public sealed record ChatLine(bool IsMine, string Name, string Text, int AvatarIndex, double AddedAt, string Clock);
