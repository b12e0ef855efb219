/*
 * Draws the player's record on the profile screen and edits its avatar and name through two
 * overlay panels. OnEnable redraws the screen from the record and closes both panels; Start then
 * brings the picker in line with the saved avatar. A pick stays in the screen's own fields until
 * SaveAvatar writes it to the record, while SaveName checks the typed text before writing it. For
 * a signed-in player both then show the loading overlay and call SaveData, and both end in
 * OnSaveOnline, which hides the overlay and either redraws or reports the error.
 */
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Shop;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.Profile;

/// <summary>
/// The profile: the player's name, avatar, level and statistics, with two panels on top, the avatar picker (0) and
/// the name editor (1). A signed-in player's changes are saved to the account service at once; a guest may pick an
/// avatar for this run but not a name.
/// </summary>
public sealed class ProfileMenuEventListener : Behaviour
{
    public const int AvatarPanel = 0, NamePanel = 1;

    /// <summary>Avatars every player has; the ones after them are bought in the shop.</summary>
    public const int FreeAvatars = 16;

    /// <summary>
    /// Indexed by AvatarPanel and NamePanel. OpenPanel and ClosePanel use the same index on
    /// panelDimmers, so that array needs an entry for each handler here.
    /// </summary>
    public ScaleTweenHandler[] leanScaleHandlers = Array.Empty<ScaleTweenHandler>();

    /// <summary>The dimmed layer under each panel, in the order of <see cref="leanScaleHandlers"/>.</summary>
    public OpacityTweenHandler[] panelDimmers = Array.Empty<OpacityTweenHandler>();

    public Button loginButton = null!;
    public Text playerName = null!;
    public InputField nameField = null!;
    public Image playerAvatar = null!;

    /// <summary>The avatar picker's slots; slot i shows avatar i.</summary>
    public GameObject avatarsParent = null!;

    public Color selectedAvatarColor = new(255, 211, 0);
    public Color normalAvatarColor = new(0, 0, 0, 110);
    public Text levelTxt = null!, levelProgressTxt = null!, winPercentageTxt = null!, winStreakTxt = null!, highestStreakTxt = null!;
    public Text matchesPlayedTxt = null!, matchesWonTxt = null!;
    public Image levelProgressFill = null!, winPercentageFill = null!;
    public Button fbConnectBtn = null!;

    /// <summary>Shown to guests: what they miss without an account.</summary>
    public GameObject guestNotice = null!;

    /// <summary>
    /// The avatar picked in the panel, which differs from the record until SaveAvatar copies it
    /// there.
    /// </summary>
    public int currentAvatar;
    /// <summary>
    /// The slot whose frame is lit, so that the next pick can unlight just that one.
    /// </summary>
    public int prevAvatar;

    /// <summary>
    /// Until Start has run, OnEnable leaves the two avatar fields alone, and Start fills them from
    /// the record.
    /// </summary>
    private bool started;

    private static PlayerData Data => AccountServiceManager.Instance.playerData;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static MenuManager Menu => MenuManager.Instance;
    private static bool SignedIn => Data.KeepMeLoggedin;

    /// <summary>The slots in avatar order.</summary>
    public IReadOnlyList<GameObject> Slots => avatarsParent.Children;

    protected override void Start()
    {
        started = true;
        HighlightAvatar(Data.AvatarIndex);
        // The pick was just read from the record, so this goes online only if the avatar entry is
        // still flagged isChanged.
        SaveAvatar(true);
    }

    protected override void OnEnable()
    {
        loginButton.GameObject.SetActive(!SignedIn);
        guestNotice.SetActive(!SignedIn);
        // This service links no social accounts, so there is nothing to offer.
        fbConnectBtn.GameObject.SetActive(false);
        // The shop may have chosen a new avatar meanwhile.
        if (started) currentAvatar = prevAvatar = Data.AvatarIndex;
        RefreshData();
        InitAvatars();
        // Closes without animation, so a panel left open on the last visit is not seen shrinking
        // when the screen comes back.
        for (var i = 0; i < leanScaleHandlers.Length; i++) ClosePanel(i, animate: false);
    }

    public void RefreshData()
    {
        var data = Data;
        playerName.ShowAsTyped(data.ShownName);
        // With 7 wins the level is 2, which runs from 5 to 12 wins: the text reads "2 / 7" and the
        // bar fills to 2/7.
        var level = LevelProgress.For(data.MatchesWon);
        levelTxt.Content = string.Format(CultureInfo.InvariantCulture, "{0} {1}", L("Common.Key38"), level.Level);
        levelProgressTxt.Content = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", level.Done, level.Needed);
        levelProgressFill.FillAmount = level.Fill;
        var played = data.MatchesPlayed;
        // The cast avoids integer division, which would give 0 for any share below 1, and the test
        // covers a player with no matches. 3 wins in 4 give 0.75, shown as "75%".
        var share = played > 0 ? (float)data.MatchesWon / played : 0f;
        winPercentageTxt.Content = (100f * share).ToString("#0", CultureInfo.InvariantCulture) + "%";
        winPercentageFill.FillAmount = share;
        winStreakTxt.Content = data.WinStreak.ToString(CultureInfo.InvariantCulture);
        highestStreakTxt.Content = data.HeightestStreak.ToString(CultureInfo.InvariantCulture);
        matchesPlayedTxt.Content = played.ToString(CultureInfo.InvariantCulture);
        matchesWonTxt.Content = data.MatchesWon.ToString(CultureInfo.InvariantCulture);
        ShowAvatar(playerAvatar, data.AvatarIndex);
    }

    /// <summary>Slot i shows avatar i; the free ones always, a bought one once the avatar table marks it purchased.</summary>
    public void InitAvatars()
    {
        var table = Data.avatarsData.avatars;
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            ShowAvatar(slot.Find("Picture")!.GetComponent<Image>()!, i);
            slot.SetActive(IsOwned(i, table));
        }
    }

    /// <summary>
    /// The table lists only bought avatars, so avatar 16 is entry 0 and avatar 18 is entry 2. An
    /// avatar beyond the end of the table counts as not owned and its slot is hidden.
    /// </summary>
    private static bool IsOwned(int index, List<AvatarData> table) =>
        index < FreeAvatars || (index - FreeAvatars < table.Count && table[index - FreeAvatars].isPurchased);

    // ---- avatar picker ----

    public void OnClickEditAvatarButton()
    {
        // Starts again from the saved avatar, which drops a pick left behind by an earlier cancel.
        HighlightAvatar(Data.AvatarIndex);
        OpenPanel(AvatarPanel);
    }

    public void OnClickSelectAvatarButton(int index)
    {
        if (index < 0 || index >= Slots.Count) return;
        // Must run before prevAvatar is overwritten below, or the old frame would stay lit.
        // Picking the lit slot again works too, as it is repainted right after.
        Frame(prevAvatar).Color = normalAvatarColor;
        Frame(index).Color = selectedAvatarColor;
        currentAvatar = index;
        prevAvatar = index;
    }

    /// <summary>The slot's number comes from its name, "Avatar (n)" being avatar n - 1.</summary>
    public void OnClickSelectAvatarButton(GameObject control)
    {
        var name = control.Name;
        var open = name.LastIndexOf('(');
        if (open < 0 || !name.EndsWith(')')) return;
        // For "Avatar (3)" open is 7 and the length 10, so one character is read from position 8
        // and avatar 2 is selected. The closing bracket checked above keeps the computed length
        // from going negative; text that is no number is ignored.
        if (int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            OnClickSelectAvatarButton(n - 1);
    }

    public void OnClickCancelAvatarButton() => ClosePanel(AvatarPanel);

    public void OnClickSaveAvatarButton()
    {
        SaveAvatar(true);
        ClosePanel(AvatarPanel);
    }

    public void SaveAvatar(bool saveOnline)
    {
        ShowAvatar(playerAvatar, currentAvatar);
        // Compared before the record is overwritten in the next step; afterwards the two would be
        // equal every time.
        var changed = Data.AvatarIndex != currentAvatar;
        Data.AvatarIndex = currentAvatar;
        // Nothing to save when the saved avatar was chosen again.
        if (!saveOnline || !SignedIn || (!changed && !Data.data[PlayerData.AvatarIndexIndex].isChanged)) return;
        // The overlay stays up until OnSaveOnline hides it, so the callback has to be passed on to
        // SaveData.
        Loading.Show(true, L("Common.Key45") + "...");
        AccountServiceManager.Instance.SaveData(OnSaveOnline);
    }

    // ---- name editor ----

    public void OnClickEditNameButton()
    {
        // Refilled at each opening, so text from a cancelled edit does not come back.
        nameField.Content = Data.Username;
        OpenPanel(NamePanel);
    }

    public void OnClickCancelNameButton() => ClosePanel(NamePanel);

    public void OnClickSaveNameButton()
    {
        if (SaveName()) ClosePanel(NamePanel);
    }

    /// <summary>False when the name was refused here (the editor then stays open).</summary>
    public bool SaveName()
    {
        // Resets the shared popup once for whichever refusal below may show it.
        Popup.Settings();
        if (!SignedIn)
        {
            Popup.Show(true, L("StartMenu.Key22") + "!", L("StartMenu.Key26") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            // A guest gets the notice, but true still closes the editor, since no other name would
            // be accepted either.
            return true;
        }
        // The length check, the name check, the comparison and the saved value all use this
        // normalized text, not the raw input.
        var name = RummyNine.Protocol.Text.NameNormalizer.Normalize(nameField.Content);
        if (name.Length < RummyNine.Protocol.Account.AccountLimits.MinNameLength || name.Length > RummyNine.Protocol.Account.AccountLimits.MaxNameLength)
        {
            var message = string.Format(CultureInfo.InvariantCulture, L("Profile.Key50"), RummyNine.Protocol.Account.AccountLimits.MinNameLength, RummyNine.Protocol.Account.AccountLimits.MaxNameLength);
            Popup.Show(true, L("StartMenu.Key22") + "!", message + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return false;
        }
        if (RummyNine.Protocol.Text.NameNormalizer.Check(name) != RummyNine.Protocol.Text.NameProblem.None)
        {
            Popup.Show(true, L("StartMenu.Key22") + "!", L("Profile.Key67") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return false;
        }
        // An unchanged name closes the editor without a service call.
        if (name == Data.Username) return true;
        // The record changes before the service answers. The playerName label is not redrawn here,
        // because OnSaveOnline takes the name to restore from it when saving fails.
        Data.Username = name;
        Loading.Show(true, L("Common.Key44") + "...");
        AccountServiceManager.Instance.SaveData(OnSaveOnline);
        return true;
    }

    /// <summary>
    /// Ends both the avatar and the name save; a null or empty message means success.
    /// </summary>
    public void OnSaveOnline(string? errorMessage)
    {
        Loading.Show(false, "");
        if (string.IsNullOrEmpty(errorMessage))
        {
            // The answer can arrive after the player has left the screen; the redraw is then
            // skipped, as OnEnable does it on the next visit.
            if (GameObject.ActiveInHierarchy) RefreshData();
            return;
        }
        // The name shown is the one the service still holds.
        Data.Set(PlayerDataKeys.Username, playerName.Content);
        Popup.Settings();
        Popup.Show(true, L("Common.Key59") + "!", errorMessage, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    // ---- other buttons ----

    public void OnClickGetMoreAvatarButton()
    {
        ClosePanel(AvatarPanel, animate: false);
        // The tabs are set before the state change, so they are in place when the shop opens. If
        // no shop listener is found, the change still happens without them.
        if (Menu.MenuOf(States.Shop)?.GetComponent<ShopMenuEventListener>() is { } shop)
        {
            shop.defaultTab = ShopMenuEventListener.Tab.Avatars;
            shop.currentTab = ShopMenuEventListener.Tab.Coins;
        }
        Menu.ChangeState(States.Shop);
    }

    public void OnClickLoginButton() => Menu.ChangeState(States.Start);

    public void OnClickConnectWithFacebook() => fbConnectBtn.Interactable = false;

    public void OnClickBackButton()
    {
        // With a panel open, back only closes it, and a second press leaves for the main menu.
        if (leanScaleHandlers.Any(h => h.IsOpen))
        {
            for (var i = 0; i < leanScaleHandlers.Length; i++) ClosePanel(i);
            return;
        }
        Menu.ChangeState(States.Main);
    }

    // ---- helpers ----

    private void HighlightAvatar(int index)
    {
        // Repaints all slots, so it does not depend on prevAvatar being right, unlike a click on a
        // slot.
        foreach (var slot in Slots) slot.GetComponent<Image>()!.Color = normalAvatarColor;
        currentAvatar = prevAvatar = index;
        if (index >= 0 && index < Slots.Count) Frame(index).Color = selectedAvatarColor;
    }

    /// <summary>
    /// Clamping lets prevAvatar hold a saved index that has no slot: with 20 slots, index 25 gives
    /// slot 19. At least one slot must exist, as Math.Clamp throws when the maximum is -1; both
    /// callers check an index against the slot count first.
    /// </summary>
    private Image Frame(int index) => Slots[Math.Clamp(index, 0, Slots.Count - 1)].GetComponent<Image>()!;

    private static void ShowAvatar(Image image, int index)
    {
        if (SpritesManager.HasInstance) image.Sprite = SpritesManager.Instance.GetAvatar(index, false);
    }

    public bool IsPanelOpen(int panel) => leanScaleHandlers[panel].IsOpen;

    private void OpenPanel(int panel)
    {
        var dim = panelDimmers[panel];
        // Activated first, because a dimmer closed without animation was left inactive.
        dim.GameObject.SetActive(true);
        SetBlocking(dim, true);
        dim.Fade(0.5f);
        leanScaleHandlers[panel].Animate(true);
    }

    private void ClosePanel(int panel, bool animate = true)
    {
        var dim = panelDimmers[panel];
        // Clicks pass through from the start of the fade, not only once the layer has gone.
        SetBlocking(dim, false);
        var handler = leanScaleHandlers[panel];
        // The instant path ignores IsOpen, so OnEnable can force a panel into the closed state
        // whatever it was before.
        if (!animate)
        {
            dim.GameObject.SetActive(false);
            handler.NoAnimation(false);
            handler.GameObject.SetActive(false);
            return;
        }
        // Lets OnClickBackButton call this for all panels while only the open ones animate.
        if (!handler.IsOpen) return;
        dim.Fade(0f, 0.5f, true);
        handler.Animate(false);
    }

    private static void SetBlocking(OpacityTweenHandler dim, bool block)
    {
        if (dim.GetComponent<Graphic>() is { } g) g.RaycastTarget = block;
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
