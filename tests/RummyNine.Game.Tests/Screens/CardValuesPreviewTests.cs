/*
 * Opens the card values panel in a menu scene and checks that its cards are face up after three
 * seconds and still so ten seconds later.
 */
using RummyNine.Game.Screens.HonorCards;
using RummyNine.Game.Tests.Screens.Menus;

namespace RummyNine.Game.Tests.Screens;

public sealed class CardValuesPreviewTests
{
    [Fact]
    public void The_card_values_preview_turns_its_cards_face_up_once_and_keeps_them_so()
    {
        using var s = new MenuTestScene();
        var preview = s.Scene.Root.GetComponentInChildren<HonorCardsValuesAnimator>(true)!;
        var panel = preview.GameObject;
        // Shown as the panel opens: the cards turn over one after another.
        for (var o = panel; o is not null; o = o.Parent) o.SetActive(true);
        s.Seconds(3);
        Assert.True(preview.AllFacesShown);
        // An animation that ran again would have time to show here.
        s.Seconds(10);
        Assert.True(preview.AllFacesShown);
    }
}
