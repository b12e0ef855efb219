using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// The objects of a group place on the table: its outline first, then a hidden object per cell named for the cell
/// ("Cell" and its index: a sequence's 14 rank positions, a set's column + 3 * row, the top row first so the base row
/// draws over it). The match's places and a model's places are built alike.
/// </summary>
public static class GroupPlaceObjects
{
    /// <summary>Builds place <paramref name="index"/> of the layout (sequences first, then sets).</summary>
    public static GameObject Build(GameObject parent, TableLayout layout, int index)
    {
        var isSequence = index < layout.SequencePlaces;
        var place = new GameObject(isSequence ? $"Sequence{index}" : $"Set{index - layout.SequencePlaces}", parent);
        var r = layout.GroupPlaces()[index];
        place.Rect.Place(Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), Vector2.Zero);
        var outline = new GameObject("Outline", place);
        outline.Rect.Stretch(-4, -4, -4, -4);
        outline.SetActive(false);
        if (isSequence)
        {
            for (var cell = 0; cell < 14; cell++) Cell(place, cell, layout.SequenceCell(cell), layout.groupCardSize);
        }
        else
        {
            // Children 1, 2, 3 are row 2; 4, 5, 6 row 1; 7, 8, 9 the base row.
            for (var row = 2; row >= 0; row--)
                for (var col = 0; col < 3; col++)
                    Cell(place, row * 3 + col, layout.SetCell(row, col), layout.groupCardSize);
        }
        return place;
    }

    private static void Cell(GameObject place, int index, Vector2 offset, Vector2 size)
    {
        var cell = new GameObject($"Cell{index}", place);
        cell.Rect.Place(Vector2.Zero, offset, size, Vector2.Zero);
        cell.SetActive(false);
    }
}
