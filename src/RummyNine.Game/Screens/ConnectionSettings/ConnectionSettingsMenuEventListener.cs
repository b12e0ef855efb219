using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.ConnectionSettings;

/// <summary>
/// The connection settings: the ping limit, the length of the high-ping warning and the room service's region. The
/// choices are stored as indices into this screen's lists; the match settings take them when the main menu first
/// opens (<see cref="SetDefault"/>) and again whenever the player confirms new ones here.
/// </summary>
public sealed class ConnectionSettingsMenuEventListener : Behaviour
{
    public enum PingLimits { ThreeHunderd = 0, FourFifty = 1, SixHunderd = 2, NineHunderd = 3, Diabled = 4 }

    public enum WarningTimes { Fifteen = 0, Twenty = 1, TwentyFive = 2, Thirty = 3, ThirtyFive = 4, Forty = 5 }

    public enum Regions
    {
        Best = 0, Asia = 1, Australia = 2, CanadaEast = 3, Europe = 4, India = 5, Japan = 6, Russia = 7, RussiaEast = 8,
        SouthAfrica = 9, SouthAmerica = 10, SouthKorea = 11, USAEast = 12, USAWest = 13,
    }

    public Dropdown pingLimit = null!;
    public Dropdown warningTimer = null!;
    public Dropdown region = null!;

    /// <summary>The room service's region codes, in the order of <see cref="Regions"/> ("" lets the service choose).</summary>
    public string[] regionNames = ["", "asia", "au", "cae", "eu", "in", "jp", "ru", "rue", "za", "sa", "kr", "us", "usw"];

    /// <summary>The ping limits offered, in milliseconds, in the order of <see cref="PingLimits"/> (the last is off).</summary>
    public int[] pingMilliseconds = [300, 450, 600, 900];

    /// <summary>The warning lengths offered, in seconds, in the order of <see cref="WarningTimes"/>.</summary>
    public int[] warningTimes = [15, 20, 25, 30, 35, 40];

    public int disablePingIndex = (int)PingLimits.Diabled;
    public int defaultPingLimit = (int)PingLimits.ThreeHunderd;
    public int defaultWarningTime = (int)WarningTimes.Fifteen;
    public int defaultRegion = (int)Regions.Best;
    public bool isInitialized;

    private static MenuManager Menu => MenuManager.Instance;

    protected override void Awake()
    {
        region.OnValueChanged.AddListener(i =>
        {
            if (i >= 0 && i < regionNames.Length) SetRegion(regionNames[i], true);
        });
    }

    protected override void OnEnable()
    {
        isInitialized = true;
        pingLimit.SetValueWithoutNotify(Clamp(PlayerPrefsManager.GetPingLimit(defaultPingLimit), pingLimit.Options.Count, defaultPingLimit));
        warningTimer.SetValueWithoutNotify(Clamp(PlayerPrefsManager.GetWarningTimer(defaultWarningTime), warningTimer.Options.Count, defaultWarningTime));
        region.SetValueWithoutNotify(Clamp(PlayerPrefsManager.GetRegion(defaultRegion), region.Options.Count, defaultRegion));
    }

    /// <summary>Run once when the main menu first opens: the match settings and the room service take the stored choices.</summary>
    public void SetDefault() =>
        Set(PlayerPrefsManager.GetPingLimit(defaultPingLimit), PlayerPrefsManager.GetRegion(defaultRegion),
            GetTime(PlayerPrefsManager.GetWarningTimer(defaultWarningTime)));

    /// <summary>The ping limit (-1 for the disabling choice), the region and the warning length of the match settings.</summary>
    public void Set(int ping, int region, int warningTime)
    {
        if (MatchManager.HasInstance)
        {
            var data = MatchManager.Instance.matchData;
            data.pingLimit = ping == disablePingIndex ? -1 : PingOf(ping);
            data.pingWarningDelay = warningTime;
        }
        SetRegion(regionNames[Clamp(region, regionNames.Length, defaultRegion)], false);
    }

    /// <summary>The room service's fixed and development regions become <paramref name="regionName"/>; with <paramref name="setDropdown"/> its index is stored.</summary>
    public void SetRegion(string regionName, bool setDropdown)
    {
        if (RoomSessionManager.HasInstance)
        {
            var rooms = RoomSessionManager.Instance;
            rooms.fixedRegion = regionName;
            rooms.developmentRegion = regionName;
        }
        if (!setDropdown) return;
        var index = FindRegionIndex(regionName);
        if (index >= 0) PlayerPrefsManager.SetRegion(index);
    }

    public int FindRegionIndex(string name) => Array.IndexOf(regionNames, name);

    /// <summary>The seconds of a warning choice; an index outside the list gives the default choice's.</summary>
    public int GetTime(int index) => warningTimes[Clamp(index, warningTimes.Length, defaultWarningTime)];

    public void OnClickDoneButton()
    {
        PlayerPrefsManager.SetPingLimit(pingLimit.Value);
        PlayerPrefsManager.SetWarningTimer(warningTimer.Value);
        // The new choices count from now on, not only from the next start.
        Set(pingLimit.Value, PlayerPrefsManager.GetRegion(defaultRegion), GetTime(warningTimer.Value));
        Menu.ChangeState(States.Settings);
    }

    public void OnClickBackButton() => Menu.ChangeState(States.Settings);

    /// <summary>The milliseconds of a ping choice: the number its text starts with, else the list's value.</summary>
    private float PingOf(int index)
    {
        if (index >= 0 && index < pingLimit.Options.Count)
        {
            var text = pingLimit.Options[index].Text;
            var digits = new string(text.TakeWhile(char.IsAsciiDigit).ToArray());
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0) return ms;
        }
        return pingMilliseconds[Clamp(index, pingMilliseconds.Length, defaultPingLimit)];
    }

    private static int Clamp(int index, int count, int fallback) => index >= 0 && index < count ? index : Math.Clamp(fallback, 0, Math.Max(0, count - 1));
}
