/*
 * A menu panel drives a replay recorder and opens an overlay that lists what was saved. The record
 * switch calls StartRecording when turned on, and StopRecording then ShareVideo when turned off.
 * The recorder gathers input by itself from the scene's first frame, so the switch only marks and
 * saves a recording. OpenEveryplay reads the replay folder afresh on each call and hands the file
 * names to RecordingsPanel, which builds its own overlay and lives until Close.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The recording panel: shown and hidden by its button, with a record switch, a share button, a face-cam
/// switch and a button that lists the recordings. The record switch keeps the level's input as a replay
/// (see <see cref="ReplayRecorder"/>); every action also writes its line to the debug log.
/// </summary>
public sealed class EveryplayControl : Component
{
    /// <summary>
    /// Holds the starting state too: Start applies it to the canvas group. Setting it later changes
    /// nothing on screen until ShowPanel runs.
    /// </summary>
    public bool isEveryplayPanelShow;
    public bool isDebugLogOn = true;
    public CanvasGroup everyplayPanelCanvasGroup = null!;
    public Toggle ToogleRecord = null!;
    public Button? ButtonWatchReplays;
    public Button? ButtonFaceCam;
    public Button? ButtonShare;
    public ReplayRecorder? recorder;
    /// <summary>The record switch's label: what pressing it will do.</summary>
    public Text? recordLabel;

    public override void Start()
    {
        DebugLog("Everyplay control started");
        // A recorder set beforehand wins; otherwise one on the same object is used. With neither
        // it stays null, and the record switch still changes its label but saves nothing.
        recorder ??= GetComponent<ReplayRecorder>();
        ShowPanel(isEveryplayPanelShow);
    }

    public void ShowEveryplayPanel()
    {
        DebugLog("Show Everyplay Panel!");
        isEveryplayPanelShow = !isEveryplayPanelShow;
        ShowPanel(isEveryplayPanelShow);
    }

    void ShowPanel(bool shown)
    {
        // The object stays active while hidden, so all three values must change together: alpha
        // alone would leave an invisible panel taking presses.
        everyplayPanelCanvasGroup.interactable = shown;
        everyplayPanelCanvasGroup.blocksRaycasts = shown;
        everyplayPanelCanvasGroup.alpha = shown ? 1 : 0;
    }

    public void RecordToggle()
    {
        DebugLog("Record Toggle!");
        // Reads the switch's state after the press, so on means recording has just been asked for
        // and the label offers the stop.
        if (recordLabel is not null) recordLabel.text = ToogleRecord.isOn ? "STOP" : "REC";
        if (ToogleRecord.isOn) StartRecording();
        else
        {
            StopRecording();
            ShareVideo();
        }
    }

    public void StartRecording()
    {
        DebugLog("StartRecording!");
        recorder?.Begin();
    }

    public void StopRecording()
    {
        DebugLog("StopRecording!");
        // Save returns null when nothing was recording or the file could not be written; no toast
        // appears then.
        if (recorder?.Save() is { } path) runtime.toasts.Show("Replay saved: " + Path.GetFileName(path), 2f);
    }

    public void ShareVideo() => DebugLog("Share Video!");

    public void FaceCamToggle() => DebugLog("Face Cam Toggle!");

    public void OpenEveryplay()
    {
        DebugLog("Everplay Show!");
        RecordingsPanel.Show(runtime, ReplayRecorder.List(Services.Get<DataFolders>().data));
    }

    public void DebugLog(string line)
    {
        if (isDebugLogOn) Debug.Log(line);
    }
}

/// <summary>The list of saved replays, with how to play one back.</summary>
public sealed class RecordingsPanel : Component
{
    /// <summary>
    /// Rows step down by 44 from 220, so the eighth sits at -88, above the hint at -190.
    /// </summary>
    public const int Shown = 8;

    internal static RecordingsPanel Show(Runtime runtime, IReadOnlyList<string> files)
    {
        var root = Overlay.Open(runtime.scene, "Recordings");
        var t = root.transform;
        Overlay.Card(t, new Vector2(480, 700));
        Overlay.Label(t, "Recordings Title", "REPLAYS", new Vector2(0, 290), new Vector2(440, 60), 42, Palette.Ink, bold: true);
        if (files.Count == 0)
            Overlay.Label(t, "No Recordings", "No replays yet.\nSwitch REC on while you play.", new Vector2(0, 120), new Vector2(420, 90), 24, Palette.InkSoft);
        // Takes files from the front, so the caller must pass them newest first, as
        // ReplayRecorder.List does.
        for (int i = 0; i < Math.Min(files.Count, Shown); i++)
            Overlay.Label(t, "Recording " + (i + 1), Path.GetFileNameWithoutExtension(files[i]), new Vector2(0, 220 - i * 44), new Vector2(420, 40), 22, Palette.Ink, alignment: TextAnchor.MiddleCenter);
        Overlay.Label(t, "Recordings Hint", "Kept in the game's data folder, \"recordings\".\nPlay one: inkline headless --scene NAME --input FILE", new Vector2(0, -190), new Vector2(440, 80), 18, Palette.InkSoft);
        // Added before the button because the button's handler is this instance's Close.
        var panel = root.AddComponent<RecordingsPanel>();
        Overlay.PillButton(t, "Recordings Back", "BACK", new Vector2(0, -285), new Vector2(220, 76), Overlay.BlueFace, Overlay.BlueBase, panel.Close, cancel: true);
        return panel;
    }

    public void Close() => Destroy(gameObject);
}
