using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;

namespace RummyNine.Game.Online;

/// <summary>The panel that shows one room's table settings before the player confirms joining.</summary>
public sealed class RoomDetailsHandler : Behaviour
{
    public Text? maxPlayersTxt, jokerInSetTxt, jokerInSeqTxt, matchTypeTxt, entryFeeTxt, turnTimeTxt;

    /// <summary>One text per honor-card value, in the order of the honor-card table.</summary>
    public Text?[] txt_honorCards = [];

    /// <summary>The input blocker behind the panel.</summary>
    public GameObject? blocker;

    /// <summary>The object the opening and closing scale animation plays on (this panel when not set).</summary>
    public GameObject? animatedPanel;

    public float animationSeconds = 0.2f;

    public bool isInitialized;

    private bool isOpen;

    public bool IsOpen => isOpen;

    public void Set(int maxPlayers, bool jokerInSet, bool jokerInSeq, string matchType, int[] honorCardValues, int entreFee, int turnTime)
    {
        SetText(maxPlayersTxt, maxPlayers.ToString(CultureInfo.InvariantCulture));
        SetText(entryFeeTxt, LocalizationManager.Number(entreFee));
        SetText(turnTimeTxt, turnTime.ToString(CultureInfo.InvariantCulture));
        SetText(jokerInSetTxt, LocalizationManager.Localize(jokerInSet ? "Common.Key56" : "Common.Key57"));
        SetText(jokerInSeqTxt, LocalizationManager.Localize(jokerInSeq ? "Common.Key56" : "Common.Key57"));
        SetText(matchTypeTxt, matchType);
        for (var i = 0; i < honorCardValues.Length && i < txt_honorCards.Length; i++)
            SetText(txt_honorCards[i], honorCardValues[i].ToString(CultureInfo.InvariantCulture));
    }

    public void Enable(bool enable)
    {
        if (!isInitialized)
        {
            animatedPanel ??= GameObject;
            isInitialized = true;
        }
        var panel = animatedPanel!.Rect;
        if (enable)
        {
            blocker?.SetActive(true);
            if (isOpen) return;
            isOpen = true;
            animatedPanel.SetActive(true);
            panel.KillTweens();
            panel.LocalScale = Vector2.Zero;
            panel.TweenScale(Vector2.One, animationSeconds);
            return;
        }
        isOpen = false;
        panel.KillTweens();
        panel.TweenScale(Vector2.Zero, animationSeconds).OnComplete(() =>
        {
            blocker?.SetActive(false);
            // A panel of its own goes away when closed, so nothing on it answers the keyboard meanwhile.
            if (!isOpen) animatedPanel.SetActive(false);
        });
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
