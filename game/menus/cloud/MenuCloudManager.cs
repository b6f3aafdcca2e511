/*
 * Keeps saved-game records as text files and runs the panels that save, load and delete them.
 * LocalSavedGames does the file work and turns I/O failures into false or null; MenuCloudManager
 * holds the current record in activeLoadedData, with summaries of it and of the local progress.
 * Opening the first panel reads the record, a choice there fills the comparison panel through
 * Column and ShowInfo, and the confirm button does the work and reports the result. Code that
 * changes activeLoadedData must call GenerateCloudSummary afterwards, as the columns show the
 * summary fields.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The saved-games store on a desktop: one record text per save name, kept as a file of its own in
/// the data folder under the "cloud" folder. Names are reduced to letters and digits, so a name can
/// never point outside that folder.
/// </summary>
public static class LocalSavedGames
{
    private static string Folder => DataFolder.File("cloud");

    /// <summary>
    /// Drops every character but ASCII letters and digits and keeps at most 64 of the rest:
    /// "slot-1" gives slot1.txt, and so does "slot1". A name with nothing left becomes record.txt.
    /// </summary>
    public static string PathOf(string saveName)
    {
        var safe = new string(saveName.Where(char.IsAsciiLetterOrDigit).Take(64).ToArray());
        return Path.Combine(Folder, (safe.Length == 0 ? "record" : safe) + ".txt");
    }

    /// <summary>
    /// Returns false on an I/O or access error, after logging it; other exceptions reach the
    /// caller.
    /// </summary>
    public static bool Save(string saveName, string data)
    {
        try
        {
            // The folder may not exist before the first save; creating one that is already there
            // does nothing.
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllText(PathOf(saveName), data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("LocalSavedGames: save failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>The stored record text, or null when there is none (or it is too large to be a record).</summary>
    public static string? Load(string saveName)
    {
        var p = PathOf(saveName);
        try
        {
            // The size is checked in bytes before reading, so an oversized file is never pulled
            // into memory. A file of exactly MaxTextLength bytes is still read.
            if (!File.Exists(p) || new FileInfo(p).Length > CloudRecord.MaxTextLength) return null;
            return File.ReadAllText(p);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("LocalSavedGames: load failed: " + ex.Message);
            return null;
        }
    }

    public static bool Delete(string saveName)
    {
        var p = PathOf(saveName);
        try
        {
            // File.Delete does not throw when the file is missing, so this test is what makes the
            // result false when there was nothing to delete.
            if (!File.Exists(p)) return false;
            File.Delete(p);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("LocalSavedGames: delete failed: " + ex.Message);
            return false;
        }
    }
}

/// <summary>
/// The cloud record screen: builds the player's record, compares it with the stored one, and saves,
/// loads or deletes it, reporting each as done only when it was.
/// </summary>
public sealed class MenuCloudManager : SingleBehaviour<MenuCloudManager>
{
    public const string DefaultSaveName = "rozovudu";

    /// <summary>
    /// The object fields from here to the label arrays are assigned by CloudScreen.Build; the code
    /// below tolerates a null tweener or label.
    /// </summary>
    public MenuItemTweener? panelCloudTweener, panelCloudInfoTweener;
    public GameObject? lblCouldPleaseWaitObj, panelCloudButtonGroup;
    public Label? lblCloudInfoHeader, lblCloudInfoWarning;
    public GameObject? btnCloudInfoDelete, btnCloudInfoSave, btnCloudInfoLoad;
    public GameObject? panelMiddleInfo, panelLeftInfo, panelRightInfo, imgArrow;
    /// <summary>
    /// Slots run title, date, cash, gold, bikes, the order in which both Column methods fill them.
    /// </summary>
    public readonly Label?[] middle = new Label?[5], left = new Label?[5], right = new Label?[5];

    /// <summary>
    /// Names the record that confirmed saves and deletes act on; ActivateCloudPanel and
    /// LoadSnapshot change it.
    /// </summary>
    public string activeSaveGameName = DefaultSaveName;
    /// <summary>
    /// Text of the stored record as last read or written; empty means there is none, and
    /// LoadFromCloud then refuses to run.
    /// </summary>
    public string activeLoadedData = "";
    public string loadedDataDate = "-", loadedDataTotalCash = "-", loadedDataTotalGold = "-", loadedDataUnlockedBikes = "-";
    public string localDate = "", localTotalCash = "", localTotalGold = "", localUnlockedBikes = "";

    /// <summary>Refreshes the menu after a restore (level display, gloves, garage lock, thumbnails).</summary>
    public static Action? afterLoad;

    protected override void Start() => StartWaiting();

    /// <summary>
    /// Swaps the three action buttons for the wait label, so no action can be chosen before the
    /// stored record has been read. EndWaiting reverses it.
    /// </summary>
    private void StartWaiting()
    {
        Menus2UI.SetShown(panelCloudButtonGroup, false);
        Menus2UI.SetShown(lblCouldPleaseWaitObj, true);
    }

    private void EndWaiting()
    {
        Menus2UI.SetShown(panelCloudButtonGroup, true);
        Menus2UI.SetShown(lblCouldPleaseWaitObj, false);
    }

    /// <summary>
    /// Takes a fresh snapshot of the live player values. It is called again before a comparison or
    /// a save, because cash, gold and owned bikes can change after the panel was opened.
    /// </summary>
    public void GenerateLocalSummary()
    {
        localTotalCash = Utility.IntToStr(PlayerStats.totalCash);
        localTotalGold = Utility.IntToStr(PlayerStats.totalGold);
        localUnlockedBikes = Utility.IntToStr(MotorManager.Instance.motorProperties.Count(m => m.isOwned));
        // The progress on this machine is saved as it is made: its date is now, shown as a stored record's is.
        localDate = MenuShellHooks.now().ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    public void GenerateCloudSummary()
    {
        (loadedDataDate, loadedDataTotalCash, loadedDataTotalGold, loadedDataUnlockedBikes) = CloudRecord.Summary(activeLoadedData);
    }

    /// <summary>The settings panel's cloud button: opens the cloud panel on the stored record.</summary>
    public void OnSettingsCloudButtonClicked()
    {
        // The click handlers share this gate: while the flag is false, a click is dropped before
        // it has any effect.
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        GenerateLocalSummary();
        // Without the service this press only starts the sign-in and returns; the panel is not
        // opened here.
        if (!TPGameServicesManager.IsGameServiceAvailable())
        {
            TPGameServicesManager.AuthenticateGooglePlay();
            return;
        }
        ActivateCloudPanel(DefaultSaveName);
    }

    /// <summary>
    /// Opens the first panel for the given name and reloads its record from disk, replacing
    /// whatever activeLoadedData held. A missing or unreadable record becomes an empty string.
    /// </summary>
    public void ActivateCloudPanel(string saveName)
    {
        activeSaveGameName = saveName;
        StartWaiting();
        GenerateLocalSummary();
        MenuGlobals.isModalBackgroundLevel2Active = true;
        panelCloudTweener?.MoveIn(0, true, true);
        MenuGlobals.isCloudActive = true;
        MenuGlobals.isCloudInfoActive = false;
        // The local store answers at once: read the stored record and end the wait.
        activeLoadedData = LocalSavedGames.Load(activeSaveGameName) ?? "";
        GenerateCloudSummary();
        EndWaiting();
    }

    public void OnCloudCloseClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        DeactivateCloudPanel();
    }

    /// <summary>
    /// Closes the first panel and clears the three menu flags, but leaves the record name and the
    /// loaded text as they are.
    /// </summary>
    private void DeactivateCloudPanel()
    {
        MenuGlobals.isModalBackgroundLevel2Active = false;
        panelCloudTweener?.MoveOut(0, false);
        MenuGlobals.isCloudActive = false;
        MenuGlobals.isCloudInfoActive = false;
    }

    /// <summary>
    /// Writes one column of the comparison panel, skipping labels that are not alive. The loop runs
    /// over labels, so that array must not be longer than the five texts.
    /// </summary>
    private static void Column(Label?[] labels, string title, string date, string cash, string gold, string bikes)
    {
        string[] texts =
        {
            title, LanguageHelper.GetCloudDateText(date), LanguageHelper.GetCloudTotalCashText(cash),
            LanguageHelper.GetCloudTotalGoldText(gold), LanguageHelper.GetCloudUnlockedBikesText(bikes),
        };
        for (int i = 0; i < labels.Length; i++)
            if (labels[i].Alive()) labels[i]!.text = texts[i];
    }

    /// <summary>
    /// Switches from the first panel to the comparison panel, set up for one action. The level 2
    /// background flag is not touched, because ActivateCloudPanel has already set it and a modal
    /// stays open.
    /// </summary>
    private void ShowInfo(string header, string warning, bool arrow, bool mid, bool sides, GameObject? button)
    {
        Menus2UI.SetShown(imgArrow, arrow);
        if (lblCloudInfoHeader.Alive()) lblCloudInfoHeader!.text = header;
        if (lblCloudInfoWarning.Alive()) lblCloudInfoWarning!.text = warning;
        Menus2UI.SetShown(panelMiddleInfo, mid);
        Menus2UI.SetShown(panelLeftInfo, sides);
        Menus2UI.SetShown(panelRightInfo, sides);
        // Comparing with the passed button shows that one and hides the other two, which lie at
        // the same position.
        foreach (var b in new[] { btnCloudInfoDelete, btnCloudInfoSave, btnCloudInfoLoad }) Menus2UI.SetShown(b, b == button);
        panelCloudTweener?.MoveOut(0, false);
        panelCloudInfoTweener?.MoveIn(0, true, true);
        MenuGlobals.isCloudActive = false;
        MenuGlobals.isCloudInfoActive = true;
    }

    /// <summary>
    /// Shows the stored record alone, since a delete has no second side to compare. The values come
    /// from the last summary; the file is not read again.
    /// </summary>
    public void OnCloudDeleteClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        Column(middle, LanguageHelper.GetCloudText(), loadedDataDate, loadedDataTotalCash, loadedDataTotalGold, loadedDataUnlockedBikes);
        ShowInfo(LanguageHelper.GetDeleteText(), LanguageHelper.GetCloudDeleteWarningText(), false, true, false, btnCloudInfoDelete);
    }

    /// <summary>
    /// The arrow points right, from source to target: local progress stands on the left and the
    /// stored record it will replace on the right. OnCloudLoadClicked swaps the two sides.
    /// </summary>
    public void OnCloudSaveClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        GenerateLocalSummary();
        Column(left, LanguageHelper.GetLocalText(), localDate, localTotalCash, localTotalGold, localUnlockedBikes);
        Column(right, LanguageHelper.GetCloudText(), loadedDataDate, loadedDataTotalCash, loadedDataTotalGold, loadedDataUnlockedBikes);
        ShowInfo(LanguageHelper.GetSaveText(), LanguageHelper.GetCloudSaveWarningText(), true, false, true, btnCloudInfoSave);
    }

    public void OnCloudLoadClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        GenerateLocalSummary();
        Column(left, LanguageHelper.GetCloudText(), loadedDataDate, loadedDataTotalCash, loadedDataTotalGold, loadedDataUnlockedBikes);
        Column(right, LanguageHelper.GetLocalText(), localDate, localTotalCash, localTotalGold, localUnlockedBikes);
        ShowInfo(LanguageHelper.GetLoadText(), LanguageHelper.GetCloudLoadWarningText(), true, false, true, btnCloudInfoLoad);
    }

    /// <summary>
    /// Leaves the cloud screens altogether: ShowInfo has already moved the first panel out, so the
    /// background flag can go too. OnCloudInfoCloseClicked instead goes back to the first panel.
    /// </summary>
    private void CloseInfo()
    {
        panelCloudInfoTweener?.MoveOut(0, false);
        MenuGlobals.isModalBackgroundLevel2Active = false;
        MenuGlobals.isCloudActive = false;
        MenuGlobals.isCloudInfoActive = false;
    }

    private static void Info(string text) =>
        Menus2UI.Find<MenuMessageManager>()?.Show(MessageBoxType.Info, text, LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");

    public void OnCloudInfoDeleteClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        CloseInfo();
        bool done = DeleteSnapshot(activeSaveGameName);
        // The text in memory is cleared only after the file is gone; after a failed delete the
        // summary still describes the stored record.
        if (done)
        {
            activeLoadedData = "";
            GenerateCloudSummary();
        }
        Info(done ? LanguageHelper.GetCloudDeleteSuccessText() : LanguageHelper.GetCloudDeleteFailText());
    }

    public void OnCloudInfoSaveClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        CloseInfo();
        // This wait box must be followed by one of the two event methods below, which replace its
        // text, make it closable and switch on its OK button.
        Menus2UI.Find<MenuMessageManager>()?.Show(MessageBoxType.Info, LanguageHelper.GetMessagePleaseWaitText(), LanguageHelper.GetOkText(), false, false, MessageBoxImage.None, "");
        if (SaveToCloud()) SaveSnapshotSucceededEvent();
        else SaveSnapshotFailedEvent("the record could not be written");
    }

    public void OnCloudInfoLoadClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        // Restores from the text already in memory, so what is applied is the record the
        // comparison showed, even if the file has changed since.
        bool done = LoadFromCloud();
        CloseInfo();
        Info(done ? LanguageHelper.GetCloudLoadSuccessText() : LanguageHelper.GetCloudLoadFailText());
    }

    /// <summary>
    /// Cancels the action and returns to the first panel. The background flag stays set and the
    /// record is not reloaded.
    /// </summary>
    public void OnCloudInfoCloseClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        panelCloudInfoTweener?.MoveOut(0, false);
        panelCloudTweener?.MoveIn(0, true, true);
        MenuGlobals.isCloudActive = true;
        MenuGlobals.isCloudInfoActive = false;
    }

    /// <summary>Writes the player's record to the store; true when it was stored.</summary>
    public bool SaveToCloud()
    {
        GenerateLocalSummary();
        // The summary is passed on as the description, which SaveSnapshot only writes to the log;
        // it is not part of the stored text.
        string summary = LanguageHelper.GetCloudSummaryText(localTotalCash, localTotalGold, localUnlockedBikes);
        string text = CloudRecord.ConvertToString(CloudRecord.Build());
        return SaveSnapshot(activeSaveGameName, text, summary);
    }

    /// <summary>
    /// Restores the stored record. A record that does not decode, is too large or holds a value out of
    /// range changes nothing and is reported as not loaded.
    /// </summary>
    public bool LoadFromCloud()
    {
        // An empty text means no stored record, so this returns before anything is touched,
        // including the owning states updated at the end.
        if (string.IsNullOrEmpty(activeLoadedData)) return false;
        bool ok = false;
        try
        {
            // Decoding comes first, so text that fails to decode throws before Apply runs. The
            // saves that follow then write the restored values to this machine's own save data.
            CloudRecord.Apply(CloudRecord.ConvertToObject(activeLoadedData));
            SaveManager.SavePlayerStats();
            SaveManager.SavePlayerActions();
            SaveManager.SaveAllMotorStats();
            SaveManager.SaveLockInfo();
            SaveManager.SaveGloves();
            // Missions are saved only when a career manager exists.
            if (CareerProgress.Manager != null) SaveManager.SaveMissions();
            SaveManager.SaveAllGameData();
            // The screen refreshes come after the saves, so they work from the restored values.
            afterLoad?.Invoke();
            Menus2UI.Find<MenuThumbnailManager>()?.RefreshAllThumbnails();
            Menus2UI.Find<MenuGaragePaintManager>()?.RefreshGloves();
            // Set as the last step: an exception caught below from any earlier step makes the
            // result false. Exceptions of other types pass through to the caller.
            ok = true;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
            Debug.Log("Error in json: " + ex.Message);
        }
        // Runs after a caught failure as well as after success, so the owning states are
        // recomputed either way.
        MotorManager.UpdateMotorOwningStates();
        return ok;
    }

    // ---- the store ----

    public void ShowSavedGamesUI() => ActivateCloudPanel(activeSaveGameName);

    /// <summary>
    /// Selects and reads a record as ActivateCloudPanel does, but without moving panels or changing
    /// menu flags.
    /// </summary>
    public void LoadSnapshot(string saveName)
    {
        activeSaveGameName = saveName;
        activeLoadedData = LocalSavedGames.Load(saveName) ?? "";
        GenerateCloudSummary();
    }

    public bool SaveSnapshot(string saveName, string data, string description)
    {
        bool ok = LocalSavedGames.Save(saveName, data);
        // Only a successful write replaces the text in memory, so after a failure the panels go on
        // showing the earlier record.
        if (ok)
        {
            activeLoadedData = data;
            GenerateCloudSummary();
        }
        Debug.Log("Cloud record " + (ok ? "saved: " : "not saved: ") + description);
        return ok;
    }

    /// <summary>
    /// Removes only the file; the caller has to clear activeLoadedData and renew the summary, as
    /// OnCloudInfoDeleteClicked does.
    /// </summary>
    public bool DeleteSnapshot(string saveName) => LocalSavedGames.Delete(saveName);

    /// <summary>
    /// Turns the open wait box into the success message. The player's flag is set and saved even
    /// when no message box is found.
    /// </summary>
    public void SaveSnapshotSucceededEvent()
    {
        var box = Menus2UI.Find<MenuMessageManager>();
        if (box != null)
        {
            box.SetCanBeClosed(true);
            box.SetMessage(LanguageHelper.GetCloudSaveSuccessText());
            box.SetOKButtonActive(true);
            box.SetOKButtonText(LanguageHelper.GetOkText());
        }
        PlayerStats.everSavedToCloud = true;
        SaveManager.SavePlayerActions();
    }

    /// <summary>
    /// The error text goes to the log alone, while the player sees the general failure message.
    /// Without a box there is nothing more to do, and everSavedToCloud keeps its value.
    /// </summary>
    public void SaveSnapshotFailedEvent(string error)
    {
        Debug.LogWarning("Cloud save failed: " + error);
        var box = Menus2UI.Find<MenuMessageManager>();
        if (box == null) return;
        box.SetCanBeClosed(true);
        box.SetMessage(LanguageHelper.GetCloudSaveFailText());
        box.SetOKButtonActive(true);
        box.SetOKButtonText(LanguageHelper.GetOkText());
    }

    /// <summary>
    /// Closes the first panel before showing the failure, so the message does not appear over a
    /// panel without a loaded record.
    /// </summary>
    public void LoadSnapshotFailedEvent(string error)
    {
        Debug.LogWarning("Cloud load failed: " + error);
        DeactivateCloudPanel();
        Info(LanguageHelper.GetCloudLoadFailText());
    }

    public void SnapshotListCanceledEvent() => Debug.Log("Cloud: the saved-games list was closed");
}
