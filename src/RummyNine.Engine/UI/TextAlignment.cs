namespace RummyNine.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn beyond the rectangle.</summary>
    Overflow,

    /// <summary>Lines below the rectangle are dropped.</summary>
    Truncate,

    /// <summary>Like truncate, and the last shown line ends with "...".</summary>
    Ellipsis,
}
