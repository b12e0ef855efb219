using RummyNine.Engine;
using RummyNine.Game.Screens.Menus;

namespace RummyNine.Game.Screens.Invitation;

/// <summary>
/// Keeps the invitation overlay over the screen on show. The gameplay screen is a sibling of the overlay and comes to
/// the front of the canvas when it opens, so an invitation arriving at a table was drawn under the felt.
/// </summary>
internal static class InvitationOverlayPlacement
{
    /// <summary>Moves <paramref name="overlay"/> right over any screen drawn after it; popups raised since stay above.</summary>
    public static void OverScreens(GameObject overlay)
    {
        if (!MenuManager.HasInstance || overlay.Parent is not { } canvas) return;
        foreach (var screen in MenuManager.Instance.allMenus)
            if (screen is not null && screen.Parent == canvas && screen.ActiveSelf && screen.SiblingIndex > overlay.SiblingIndex)
                overlay.SetSiblingIndex(screen.SiblingIndex);
    }
}
