using RummyNine.Engine;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;

namespace RummyNine.Game.Screens.SetupPanels;

/// <summary>
/// What the set-up panels share: a dimmed background that fades to half opacity, the panel scaling in and out, and the
/// refund of the current way to play's entry fee when the player backs out.
/// </summary>
public abstract class SetupPanel : Behaviour
{
    public OpacityTweenHandler opacityHandler = null!;
    public ScaleTweenHandler selfPanel = null!;
    public bool isInitialized;

    public bool IsOpen => selfPanel.IsOpen;

    protected void OpenPanel()
    {
        isInitialized = true;
        opacityHandler.GameObject.SetActive(true);
        BlockClicks(true);
        opacityHandler.Fade(0.5f);
        selfPanel.Animate(true);
    }

    private void BlockClicks(bool block)
    {
        if (opacityHandler.GetComponent<RummyNine.Engine.UI.Graphic>() is { } g) g.RaycastTarget = block;
    }

    /// <summary>Closes the panel; with <paramref name="refund"/> the entry fee taken for it goes back to the coins.</summary>
    public void OnClickCloseButton(bool refund)
    {
        // While it fades out the screen below already answers.
        BlockClicks(false);
        opacityHandler.Fade(0f, 0.5f, true);
        selfPanel.Animate(false);
        if (refund && EconomyManager.HasInstance && MatchManager.HasInstance)
            EconomyManager.Instance.coins.UpdateCoins(MatchManager.Instance.matchData.EntryFee, false);
    }
}
