using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presence;

namespace RummyNine.Game.Screens.OnlinePlayers;

/// <summary>
/// Lets the player appear offline to others. After a change a cover stops further changes for
/// <see cref="blockTime"/> seconds, so the hub is not flooded with status changes.
/// </summary>
public sealed class OnlineToggle : Behaviour
{
    public Toggle? toggle;

    /// <summary>The toggle shows "offline" when on.</summary>
    public bool invertValue;

    public GameObject? blocker;
    public float blockTime = 120f;
    public float timer = -1f;

    private static PresenceHubManager? Hub => PresenceHubManager.HasInstance ? PresenceHubManager.Instance : null;

    protected override void Awake() => toggle?.OnValueChanged.AddListener(OnClickToggleButton);

    protected override void OnEnable()
    {
        if (toggle is null || Hub is not { } hub) return;
        toggle.SetIsOnWithoutNotify(hub.showOnlineStatus != invertValue);
    }

    public void OnClickToggleButton(bool value)
    {
        blocker?.SetActive(true);
        timer = blockTime;
        Hub?.ChangeOnlineStatus(invertValue ? !value : value);
    }

    protected override void Update()
    {
        if (timer < 0) return;
        timer -= Time.DeltaTime;
        if (timer < 0) blocker?.SetActive(false);
    }

    /// <summary>Shows the player offline (the gameplay screen while an online match is shown).</summary>
    public void ForceOffline()
    {
        toggle?.SetIsOnWithoutNotify(invertValue);
        Hub?.ChangeOnlineStatus(false);
    }

    /// <summary>Shows the player online again.</summary>
    public void ForceOnline()
    {
        toggle?.SetIsOnWithoutNotify(!invertValue);
        Hub?.ChangeOnlineStatus(true);
    }
}
