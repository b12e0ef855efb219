/*
 * Declares the cutter's calls for the cut and the deal; CallInvoker keys them by method name and
 * fills parameters by position, so an overload would replace its namesake.
 */
namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>The cutting and dealing panel (view <see cref="NetworkViewIds.CuttingPanel"/>).</summary>
public interface ICuttingPanelCalls
{
    [SentBy(Sender.Cutter)]
    void CuttingAnimation(bool start, int cards, int step, bool recursive);
    [SentBy(Sender.Cutter)]
    void ShowCuttingResults(string caption, string title, string playerName, int required, int counted, bool cutCorrectly, bool recursive);
    [SentBy(Sender.Cutter)]
    void DealCards(bool recursive);
}
